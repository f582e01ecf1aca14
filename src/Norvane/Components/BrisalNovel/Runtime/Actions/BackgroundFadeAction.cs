/*
 * Drives the SpriteEffects.FadeAmount value of the target material, by a tween in play or a single
 * write in fast-forward. Each route saves the value it finds before changing it, and rewind puts
 * that saved value back. All three do nothing when there is no target material.
 */
using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions;

/// <summary>Dissolves the background or foreground sprite towards transparent, or back; rewind puts the earlier amount back.</summary>
public sealed class BackgroundFadeAction : BackgroundSpriteShaderAction
{
    private float previousAmount;

    /// <summary>The fade to reach: 0 whole, 1 gone.</summary>
    public float FadeAmount { get; set; }

    /// <summary>Seconds of the tween.</summary>
    public float Duration { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;

    [JsonIgnore]
    public override float ActionDuration => Duration;

    public override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        previousAmount = 0f;
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        if (TargetMaterial is not { } material)
        {
            return Task.CompletedTask;
        }
        previousAmount = material.GetFloat(SpriteEffects.FadeAmount);
        // The callback captures the local material, so the whole tween writes to the one whose
        // amount was recorded, and the returned task keeps the action playing until the tween has
        // ended.
        return SpriteShaderTweens.AwaitAll(cts,
            SpriteShaderTweens.Float(previousAmount, FadeAmount, Duration, Ease, v => material.SetFloat(SpriteEffects.FadeAmount, v)));
    }

    protected override void CustomFastForward()
    {
        if (TargetMaterial is { } material)
        {
            // The order matters: swapped, the record would hold FadeAmount itself and rewind would
            // change nothing.
            previousAmount = material.GetFloat(SpriteEffects.FadeAmount);
            material.SetFloat(SpriteEffects.FadeAmount, FadeAmount);
        }
    }

    protected internal override void CustomRewind() => TargetMaterial?.SetFloat(SpriteEffects.FadeAmount, previousAmount);
}
