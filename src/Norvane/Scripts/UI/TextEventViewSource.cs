using Norvane.NodeEditor.Runtime;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI;

/// <summary>The older dialogue view as the node-tree text events reach it: the shown view of the view manager that takes their calls.</summary>
public sealed class TextEventViewSource : ITextEventViewSource
{
    private readonly UIManager uiManager;

    /// <summary>Made by the root scope with the view manager.</summary>
    public TextEventViewSource(UIManager uiManager)
    {
        this.uiManager = uiManager;
    }

    /// <inheritdoc/>
    public ITextEventView? GetShowingTextEventView()
    {
        foreach (var view in uiManager.GetAllShowingViews())
        {
            if (view.UIState == EnumViewState.Shown && view is ITextEventView textView)
            {
                return textView;
            }
        }
        return null;
    }
}
