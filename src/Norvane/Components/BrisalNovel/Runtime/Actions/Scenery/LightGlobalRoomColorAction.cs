using System.Text.Json.Serialization;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Sets the room colour of the global 2D light, at once or by a colour tween; rewind puts the old colour back.</summary>
public sealed class LightGlobalRoomColorAction : ActionBase
{
    /// <summary>The tag of the scene object that bears the global light.</summary>
    public const string LightRoomTag = "GlobalLightRoom2D";

    private Color previousColor = Color.White;
    private GlobalLight2D? lightRoom;
    private Tweener<Color>? tweener;

    public enum DisplayModes
    {
        Instance = 0,
        Overtime = 1,
    }

    /// <summary>The room's target colour.</summary>
    public Color Color { get; set; } = Color.White;

    public DisplayModes DisplayMode { get; set; } = DisplayModes.Instance;

    /// <summary>Seconds of the colour tween in <see cref="DisplayModes.Overtime"/>.</summary>
    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>Whether the light room was found.</summary>
    [JsonIgnore]
    public bool Valid => Alive(lightRoom);

    public override float ActionDuration => DisplayMode == DisplayModes.Overtime ? Duration : 0f;

    public override void ResetRuntimeState()
    {
        tweener?.Kill();
        tweener = null;
        previousColor = Color.White;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        if (!Valid)
        {
            lightRoom = GameObject.FindWithTag(LightRoomTag)?.GetComponent<GlobalLight2D>();
        }
    }

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (!Valid)
        {
            return;
        }
        var room = lightRoom!;
        previousColor = room.RoomColor;
        if (tweener is { IsActive: true, IsPlaying: true })
        {
            tweener.Complete();
            tweener.Kill();
        }
        switch (DisplayMode)
        {
            case DisplayModes.Instance:
                room.RoomColor = Color;
                break;
            case DisplayModes.Overtime:
                tweener = room.TweenRoomColor(Color, Duration).SetEase(Ease);
                await tweener.ToTask(cts?.Token ?? default);
                break;
            default:
                throw new ArgumentOutOfRangeException(null, DisplayMode, "A room light action sets its colour at once or over time.");
        }
    }

    protected override void CustomFastForward()
    {
        if (!Valid)
        {
            return;
        }
        StopTween();
        previousColor = lightRoom!.RoomColor;
        lightRoom.RoomColor = Color;
    }

    protected internal override void CustomRewind()
    {
        if (!Valid)
        {
            return;
        }
        StopTween();
        lightRoom!.RoomColor = previousColor;
    }

    // A tween still running would carry the colour on past the one set now.
    private void StopTween()
    {
        tweener?.Kill();
        tweener = null;
    }
}
