using System.Text.Json.Serialization;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Stage;

namespace Norvane.NodeEditor.Runtime;

/// <summary>A background cue of a node: shows its picture on the stage's background, or takes the picture off, at once or over time.</summary>
/// <remarks>It changes the layer as a background action would, but leaves no snapshot behind: a tree is not rewound.</remarks>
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

    [Inject]
    private StageManager? stageManager = null;

    private BackgroundAction? change;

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

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (stageManager?.CurrentStage is not { } stage)
        {
            return;
        }
        var action = Change();
        if (Mode == Modes.Show)
        {
            await stage.ShowBackground(action, cts);
        }
        else
        {
            await stage.HideBackground(action, cts);
        }
    }

    protected override void CustomStop()
    {
    }

    // A skip comes only while the event still waits out its delay: the layer takes its end state at once.
    protected override void CustomSkipToTheEnd()
    {
        if (stageManager?.CurrentStage is not { } stage)
        {
            return;
        }
        var renderer = stage.GetBackgroundRenderer(Change());
        renderer.Sprite = Mode == Modes.Show ? BackgroundSprite : null;
        renderer.Color = Color.White;
    }

    // The one background change this event makes, as the stage takes it.
    private BackgroundAction Change()
    {
        change ??= new BackgroundAction();
        change.Mode = Mode == Modes.Show ? BackgroundAction.Modes.Show : BackgroundAction.Modes.Hide;
        change.BackgroundSprite = BackgroundSprite;
        change.DisplayMode = DisplayMode == DisplayModes.OverTime ? BackgroundAction.DisplayModes.OverTime : BackgroundAction.DisplayModes.Instant;
        change.Duration = PlayDuration;
        change.Ease = Ease;
        return change;
    }
}
