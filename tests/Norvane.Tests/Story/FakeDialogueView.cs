/*
 * Plays the part of both the dialogue view and the source that hands it out, so a test can steer
 * visibility and read the results from one object. Play, fast-forward and rewind calls are logged
 * in Calls as short strings and change Text right away; only the reveal time of a played part runs
 * on afterwards, counted in Revealing.
 */
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

/// <summary>A dialogue view that keeps the text on screen and reveals a part over a set time, at once when cancelled.</summary>
internal sealed class FakeDialogueView : IDialogueLineView, IDialogueViewSource
{
    public bool Showing { get; set; } = true;

    /// <summary>Seconds a typed part takes to reveal; 0 reveals at once.</summary>
    public float RevealSeconds { get; set; }

    public string Text { get; private set; } = "";

    public List<string> Calls { get; } = new();

    /// <summary>Reveals still running.</summary>
    public int Revealing { get; private set; }

    public Text? NvlContentText => null;

    /// <summary>Times a choice ended skip mode through the view.</summary>
    public int SkipStops { get; private set; }

    public IDialogueLineView? GetShowingDialogueView() => Showing ? this : null;

    public Task ShowDialogueViewAsync(Stage.PlayModes playMode)
    {
        Showing = true;
        return Task.CompletedTask;
    }

    public void OnPlayerSkipStop() => SkipStops++;

    public Task PlayDialogueAction(DialogueAction line, int part, CancellationTokenSource? cts, bool append)
    {
        Calls.Add($"play {line.Name} {part}{(append ? " append" : "")}");
        Show(line, part, append);
        // Text is already complete here; the returned task models just the waiting time. Without a
        // source the reveal cannot be cut short.
        return RevealSeconds > 0f ? Reveal(cts) : Task.CompletedTask;
    }

    public void FastForwardDialogueAction(DialogueAction line, int part, bool append, bool force)
    {
        Calls.Add($"ff {line.Name} {part}{(append ? " append" : "")}{(force ? " force" : "")}");
        Show(line, part, append);
    }

    public void RewindDialogueAction(DialogueAction line, string text)
    {
        Calls.Add($"rewind {line.Name}");
        Text = text;
    }

    public void RewindToPreviousDialogueAction(DialogueAction removed, DialogueAction? current)
    {
        Calls.Add($"back {removed.Name} to {current?.Name ?? "none"}");
        // Going back to an earlier line shows all its parts joined, as it looked when it was left;
        // with no earlier line the screen is empty.
        Text = current is null ? "" : string.Concat(current.Contents);
    }

    /// <summary>
    /// Appending "b\n" to "a\n" gives "a\nb\n"; otherwise the part replaces the text. The part must
    /// be a valid index into Contents.
    /// </summary>
    private void Show(DialogueAction line, int part, bool append) => Text = (append ? Text : "") + line.Contents[part];

    private async Task Reveal(CancellationTokenSource? cts)
    {
        Revealing++;
        // Cancellation is swallowed so that the decrement below still runs; an exception here
        // would leave the reveal counted as running.
        await FrameTask.Delay(RevealSeconds, cancellation: cts?.Token ?? default).SuppressCancellationThrow();
        Revealing--;
    }
}
