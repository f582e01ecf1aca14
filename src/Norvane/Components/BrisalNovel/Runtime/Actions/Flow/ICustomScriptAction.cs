namespace BrisalNovel.Actions.Flow;

/// <summary>A scene script that the custom-script action drives with an argument text naming a step.</summary>
public interface ICustomScriptAction
{
    /// <summary>Starts the step named by the argument.</summary>
    Task CustomPlay(CancellationTokenSource? cts, string argument);

    /// <summary>Puts the step into its end state at once.</summary>
    void CustomFastForward(string argument);

    /// <summary>Undoes the step.</summary>
    void CustomRewind(string argument);
}
