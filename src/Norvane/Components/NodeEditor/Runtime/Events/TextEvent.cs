using System.Text.Json.Serialization;
using Norvane.Engine.Injection;
using Norvane.Engine.Tweening;

namespace Norvane.NodeEditor.Runtime;

/// <summary>The reveal of the node's line in the older dialogue view, in the box or full-screen.</summary>
[DialogueEventPath("Text")]
public sealed class TextEvent : DialogueEvent
{
    public enum DisplayModes
    {
        Avg = 0,
        Nvl = 1,
    }

    public enum TypingModes
    {
        Instant = 0,
        OverTime = 1,
    }

    [Inject]
    private ITextEventViewSource? viewSource = null;

    [DialogueEventInspectorGroup("Text", true, 17)]
    public DisplayModes DisplayMode { get; set; }

    public TypingModes TypingMode { get; set; } = TypingModes.OverTime;

    [DialogueEventEnumCondition(nameof(TypingMode), (int)TypingModes.OverTime)]
    public float DurationPerChar { get; set; } = 0.05f;

    [DialogueEventEnumCondition(nameof(TypingMode), (int)TypingModes.OverTime)]
    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>The time per character over the node's line, counted in UTF-16 units.</summary>
    [JsonIgnore]
    public override float EventDuration => DurationPerChar * (Owner?.DialogueContent.Length ?? 0);

    public override void OnExit()
    {
        base.OnExit();
        if (DisplayMode == DisplayModes.Nvl)
        {
            ShowingView()?.HideNvlNode();
        }
    }

    // The view reveals the line itself; the event only completes or fades what it shows.
    protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

    protected override void CustomStop() => ShowingView()?.StopTextEvent();

    protected override void CustomSkipToTheEnd()
    {
    }

    private ITextEventView? ShowingView() => viewSource?.GetShowingTextEventView();
}
