using System.Numerics;
using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Shows or hides a free sprite; a later action with the same non-empty key, or else the same sprite, addresses the same sprite on stage.</summary>
public sealed class SpriteAction : ActionBase
{
    public enum Operations
    {
        Show = 0,
        Hide = 1,
    }

    public enum DisplayModes
    {
        /// <summary>At once (spelled so in data).</summary>
        Instance = 0,
        Overtime = 1,
    }

    public Sprite? Sprite { get; set; }

    /// <summary>An optional key; when set, it rather than the sprite tells which sprite on stage the action concerns.</summary>
    public string Key { get; set; } = "";

    public Operations Operation { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public bool FlipX { get; set; }

    public int OrderInLayer { get; set; }

    public SpriteMaskInteraction SpriteMaskInteraction { get; set; }

    public DisplayModes DisplayMode { get; set; }

    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    public SpriteMaskData MaskData { get; set; } = new();

    /// <summary>Whether the sprite shapes the room light, and how.</summary>
    public SpriteLightColliderData LightColliderData { get; set; } = new();

    /// <summary>The action whose sprite this one replaced on stage; none when the sprite was not showing.</summary>
    [JsonIgnore]
    public SpriteAction? PreviousAction { get; set; }

    [JsonIgnore]
    public override float ActionDuration => DisplayMode == DisplayModes.Overtime ? Duration : 0f;

    private Stage? TargetStage => StageManager?.CurrentStage;

    /// <summary>Authoring check: a sprite or a key is set.</summary>
    public bool CantBeNull() => Sprite is not null || !string.IsNullOrEmpty(Key);

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (TargetStage is not { } stage)
        {
            return;
        }
        PreviousAction = stage.GetPreviousSpriteAction(this);
        await stage.PlaySpriteAction(this, cts);
    }

    protected override void CustomFastForward()
    {
    }

    protected override async Task CustomFastForwardAsync()
    {
        if (TargetStage is not { } stage)
        {
            return;
        }
        PreviousAction = stage.GetPreviousSpriteAction(this);
        await stage.FastForwardSpriteAction(this);
    }

    protected internal override void CustomRewind() => TargetStage?.RewindSpriteAction(this).Forget();
}
