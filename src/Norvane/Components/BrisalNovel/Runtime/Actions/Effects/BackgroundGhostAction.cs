/*
 * Moves three values of a sprite's material, each with its own target, duration and ease. Play and
 * fast-forward both record the material before they change it, then head for the targets. Rewind
 * writes the recorded values back, so it relies on one of them having run first.
 */
using System.Text.Json.Serialization;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions.Effects;

/// <summary>Turns the background or foreground sprite into a brightened, see-through ghost, or back; rewind puts the earlier values back.</summary>
public sealed class BackgroundGhostAction : BackgroundSpriteShaderAction, IGhostSettings
{
    private float previousGhostColorBoost;
    private float previousGhostTransparency;
    private float previousGhostBlend;

    public float GhostColorBoost { get; set; } = 1f;

    public float GhostColorBoostDuration { get; set; } = 1f;

    public Ease GhostColorBoostEase { get; set; } = Ease.Linear;

    public float GhostTransparency { get; set; }

    public float GhostTransparencyDuration { get; set; } = 1f;

    public Ease GhostTransparencyEase { get; set; } = Ease.Linear;

    /// <summary>The blend to reach: 0 the sprite itself, 1 all ghost.</summary>
    public float GhostBlend { get; set; } = 1f;

    public float GhostBlendDuration { get; set; } = 1f;

    public Ease GhostBlendEase { get; set; } = Ease.Linear;

    /// <summary>
    /// Derived from the settings, so it stays out of the JSON.
    /// </summary>
    [JsonIgnore]
    public override float ActionDuration => this.LongestDuration();

    (float ColorBoost, float Transparency, float Blend) IGhostSettings.Previous
    {
        // Getter and setter must keep the same tuple order: all three are floats, so the compiler
        // would not notice a swap.
        get => (previousGhostColorBoost, previousGhostTransparency, previousGhostBlend);
        set => (previousGhostColorBoost, previousGhostTransparency, previousGhostBlend) = value;
    }

    public override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        (previousGhostColorBoost, previousGhostTransparency, previousGhostBlend) = (0f, 0f, 0f);
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        // Without a material the action completes at once and the recorded values stay untouched.
        if (TargetMaterial is not { } material)
        {
            return Task.CompletedTask;
        }
        // Must come before the play, which overwrites the values that rewind needs.
        this.Record(material);
        return this.Play(material.SetFloat, cts);
    }

    protected override void CustomFastForward()
    {
        if (TargetMaterial is { } material)
        {
            // Recorded here too, so a skipped action can still be rewound.
            this.Record(material);
            this.SetTargets(material.SetFloat);
        }
    }

    protected internal override void CustomRewind()
    {
        if (TargetMaterial is { } material)
        {
            this.SetPrevious(material.SetFloat);
        }
    }
}
