/*
 * Stands in for the dialogue view with one StringBuilder; playing and fast-forwarding a part share
 * Show, while the two rewinds replace the whole text.
 */
using System.Text;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.UI;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Bench;

/// <summary>A dialogue view that keeps the shown text in memory and reveals every part at once, so lines count their parts without drawing.</summary>
internal sealed class TextBoxView : IDialogueViewSource, IDialogueLineView
{
    private readonly StringBuilder text = new();

    public Text? NvlContentText => null;

    public IDialogueLineView? GetShowingDialogueView() => this;

    public Task ShowDialogueViewAsync(Stage.PlayModes playMode) => Task.CompletedTask;

    public void OnPlayerSkipStop()
    {
    }

    /// <summary>
    /// The task is already completed and the token goes unread, so a caller that awaits the part
    /// carries on without yielding.
    /// </summary>
    public Task PlayDialogueAction(DialogueAction line, int part, CancellationTokenSource? cts, bool append)
    {
        Show(line, part, append);
        return Task.CompletedTask;
    }

    public void FastForwardDialogueAction(DialogueAction line, int part, bool append, bool force) => Show(line, part, append);

    public void RewindDialogueAction(DialogueAction line, string shown) => text.Clear().Append(shown);

    /// <summary>
    /// Rebuilds the text from all parts of the current line, or leaves it empty when there is none;
    /// the removed line is not consulted.
    /// </summary>
    public void RewindToPreviousDialogueAction(DialogueAction removed, DialogueAction? current)
    {
        text.Clear();
        if (current is not null)
        {
            text.AppendJoin("", current.Contents);
        }
    }

    private void Show(DialogueAction line, int part, bool append)
    {
        if (!append)
        {
            text.Clear();
        }
        // Parts join without a separator: part 0, then part 1 with append, leaves both back to
        // back.
        text.Append(line.Contents[part]);
    }
}
