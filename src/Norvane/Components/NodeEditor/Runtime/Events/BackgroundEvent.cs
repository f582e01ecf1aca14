using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace Norvane.NodeEditor.Runtime;

/// <summary>A background cue of a node: which picture, shown at once or over time; authored data that plays as nothing.</summary>
[DialogueEventPath("Image/Background")]
public sealed class BackgroundEvent : DialogueEvent
{
    public enum Modes
    {
        Show = 0,
        Hide = 1,
    }

    public enum DisplayModes
    {
        Instant = 0,
        OverTime = 1,
    }

    [DialogueEventInspectorGroup("Background", true, 16, requiresSetup: true)]
    public Modes Mode { get; set; }

    [DialogueEventEnumCondition(nameof(Mode), (int)Modes.Show)]
    public Sprite? BackgroundSprite { get; set; }

    public DisplayModes DisplayMode { get; set; }

    [DialogueEventEnumCondition(nameof(DisplayMode), (int)DisplayModes.OverTime)]
    public float PlayDuration { get; set; }

    [DialogueEventEnumCondition(nameof(DisplayMode), (int)DisplayModes.OverTime)]
    public Ease Ease { get; set; } = Ease.Linear;

    [JsonIgnore]
    public override float EventDuration
    {
        get => PlayDuration;
        set => PlayDuration = value;
    }

    protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

    protected override void CustomStop()
    {
    }

    protected override void CustomSkipToTheEnd()
    {
    }
}
