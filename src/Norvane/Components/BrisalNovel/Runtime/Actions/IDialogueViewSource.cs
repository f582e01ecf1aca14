namespace BrisalNovel.Actions;

/// <summary>Finds the dialogue view that is showing; a dialogue line asks anew at every step.</summary>
public interface IDialogueViewSource
{
    /// <summary>The showing dialogue view, or none.</summary>
    IDialogueLineView? GetShowingDialogueView();
}
