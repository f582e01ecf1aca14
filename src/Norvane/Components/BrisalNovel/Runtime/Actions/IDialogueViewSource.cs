using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions;

/// <summary>Finds the dialogue view that is showing, and shows it for a stage being loaded; a dialogue line asks anew at every step.</summary>
public interface IDialogueViewSource
{
    /// <summary>The showing dialogue view, or none.</summary>
    IDialogueLineView? GetShowingDialogueView();

    /// <summary>Shows the dialogue view for a stage being loaded and sets its play mode; ends once it is shown.</summary>
    Task ShowDialogueViewAsync(Stage.PlayModes playMode);
}
