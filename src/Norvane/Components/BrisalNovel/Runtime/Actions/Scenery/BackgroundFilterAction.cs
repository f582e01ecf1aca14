using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Lays a filter picture over the background or foreground, removes it or changes its alpha.</summary>
public sealed class BackgroundFilterAction : ActionBase
{
    public enum Modes
    {
        Show = 0,
        Hide = 1,
        ModifyAlpha = 2,
    }

    public enum DisplayModes
    {
        Instant = 0,
        OverTime = 1,
    }

    public enum Targets
    {
        Background = 0,
        Foreground = 1,
    }

    public Modes Mode { get; set; }

    public DisplayModes DisplayMode { get; set; }

    public Sprite? FilterSprite { get; set; }

    public float Alpha { get; set; } = 1f;

    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    public Targets Target { get; set; }

    /// <summary>The filter renderer's sprite before the last play or fast-forward.</summary>
    [JsonIgnore]
    public Sprite? PreviousSprite { get; set; }

    /// <summary>The filter renderer's colour before the last play or fast-forward.</summary>
    [JsonIgnore]
    public Color PreviousColor { get; set; }

    [JsonIgnore]
    public override float ActionDuration => DisplayMode == DisplayModes.OverTime ? Duration : 0f;

    private Stage? TargetStage => StageManager?.CurrentStage;

    /// <summary>Authoring check: true only for a show with a picture.</summary>
    public bool CantBeNull() => Mode == Modes.Show && FilterSprite is not null;

    /// <summary>Keeps the target filter renderer's sprite and colour, so a rewind puts them back.</summary>
    public void RecordPrevious()
    {
        if (TargetStage?.GetBackgroundFilter(this) is { } filter)
        {
            PreviousSprite = filter.Sprite;
            PreviousColor = filter.Color;
        }
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        RecordPrevious();
        TargetStage?.PlayBackgroundFilterAction(this, false);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward()
    {
        RecordPrevious();
        TargetStage?.PlayBackgroundFilterAction(this, true);
    }

    protected internal override void CustomRewind() => TargetStage?.RewindBackgroundFilterAction(this);
}
