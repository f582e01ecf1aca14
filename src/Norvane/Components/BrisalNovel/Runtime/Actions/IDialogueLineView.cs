using BrisalNovel.Actions.Flow;
using Norvane.Engine.UI;

namespace BrisalNovel.Actions;

/// <summary>The dialogue view as screenplay actions drive it: show a part typed or at once, take parts back, end skipping.</summary>
public interface IDialogueLineView
{
    /// <summary>The label of the full-screen page, whose alignment a line records before it changes it; none when the view has no page.</summary>
    Text? NvlContentText { get; }

    /// <summary>Reveals part <paramref name="part"/> of the line, appended to what is shown when <paramref name="append"/>; ends when the reveal ends, at once when the source is cancelled.</summary>
    Task PlayDialogueAction(DialogueAction line, int part, CancellationTokenSource? cts, bool append);

    /// <summary>Shows part <paramref name="part"/> of the line fully at once.</summary>
    void FastForwardDialogueAction(DialogueAction line, int part, bool append, bool force);

    /// <summary>Replaces what is shown of the line by the text given (the parts still shown, joined).</summary>
    void RewindDialogueAction(DialogueAction line, string text);

    /// <summary>The line was taken away: shows the whole text of the line now current, or clears the box when there is none.</summary>
    void RewindToPreviousDialogueAction(DialogueAction removed, DialogueAction? current);

    /// <summary>Ends skip mode as the player's stop does; a choice that comes up while skipping calls it.</summary>
    void OnPlayerSkipStop();
}
