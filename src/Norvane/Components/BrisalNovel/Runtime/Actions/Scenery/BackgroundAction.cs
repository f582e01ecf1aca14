using System.Numerics;
using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Shows or hides the background or foreground picture: at once, with a fade, or with a cross-fade over the old picture.</summary>
public sealed class BackgroundAction : ActionBase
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

    public enum Effects
    {
        /// <summary>The picture fades in on its layer.</summary>
        Fade = 0,

        /// <summary>The picture fades in over the old one on the layer's cross-fade renderer, then replaces it.</summary>
        Fusion = 1,
    }

    public enum Targets
    {
        Background = 0,
        Foreground = 1,
    }

    public Modes Mode { get; set; }

    /// <summary>The picture a show puts on the layer.</summary>
    public Sprite? BackgroundSprite { get; set; }

    public DisplayModes DisplayMode { get; set; }

    /// <summary>Seconds of an over-time show or hide.</summary>
    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    public Effects Effect { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>The renderer's size when the draw mode is not simple.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Targets Target { get; set; }

    [JsonIgnore]
    public override float ActionDuration => DisplayMode == DisplayModes.OverTime ? Duration : 0f;

    private Stage? TargetStage => StageManager?.CurrentStage;

    /// <summary>Authoring check: a picture is set.</summary>
    public bool CantBeNull() => BackgroundSprite is not null;

    protected override Task CustomPlay(CancellationTokenSource? cts) => TargetStage?.PlayBackgroundAction(this, cts) ?? Task.CompletedTask;

    protected override void CustomFastForward() => TargetStage?.FastForwardBackgroundAction(this);

    protected internal override void CustomRewind() => TargetStage?.RewindBackgroundAction();
}
