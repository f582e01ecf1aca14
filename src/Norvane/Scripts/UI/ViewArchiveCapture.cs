using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.UI.UIView;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI;

/// <summary>The archive picture of the game: the main camera, then the interface camera with the in-game dialogue view and without the other views of the view manager.</summary>
public sealed class ViewArchiveCapture : IArchiveCapture
{
    private readonly UIManager uiManager;

    /// <summary>Made by the root scope with the view manager.</summary>
    public ViewArchiveCapture(UIManager uiManager)
    {
        this.uiManager = uiManager;
    }

    /// <inheritdoc/>
    public Texture2D? Capture(int width, int height)
    {
        var camera = GameLifetimeScope.Instance?.MainCamera;
        if (!EngineObject.Alive(camera))
        {
            return null;
        }
        var leftOut = uiManager.GetAllShowingViews()
            .Where(view => view is not DialogueView2)
            .Select(view => view.SceneObject?.GetComponent<CanvasGroup>())
            .OfType<CanvasGroup>()
            .ToList();
        var cameras = EngineObject.Alive(uiManager.UICamera) ? new[] { camera!, uiManager.UICamera! } : new[] { camera! };
        return EngineExtensions.GetArchiveCapture(leftOut, cameras, width, height);
    }
}
