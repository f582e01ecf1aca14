using BrisalNovel.Actions;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Scripts.UI;

/// <summary>The dialogue view as the story reaches it: the showing <see cref="DialogueView2"/> of the view manager, shown for each stage loaded.</summary>
public sealed class DialogueViewSource : IDialogueViewSource
{
    private readonly UIManager uiManager;

    /// <summary>Made by the root scope with the view manager.</summary>
    public DialogueViewSource(UIManager uiManager)
    {
        this.uiManager = uiManager;
    }

    /// <inheritdoc/>
    public IDialogueLineView? GetShowingDialogueView() => uiManager.GetShowingView<DialogueView2>();

    /// <inheritdoc/>
    public async Task ShowDialogueViewAsync(Stage.PlayModes playMode)
    {
        var view = await uiManager.ShowUIAsync<DialogueView2>(UIViewInfoReference.DialogueView2.ToUIViewInfo());
        if (view is null)
        {
            return;
        }
        // A view made just now shows at its first start, a frame later; the story's first line needs it shown.
        await FrameTask.WaitUntil(() => view.UIState is EnumViewState.Shown or EnumViewState.Disposed);
        view.SetPlayMode(playMode);
    }
}
