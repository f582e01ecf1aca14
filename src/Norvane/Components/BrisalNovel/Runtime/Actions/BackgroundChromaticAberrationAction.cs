/*
 * Drives the SpriteEffects.ChromAberrAmount value of the target material. Play tweens it over
 * Duration, while fast-forward sets the end value at once. Both first record the value they find,
 * and rewind writes that record back, so a rewind only makes sense after one of them has run.
 */
using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions;

/// <summary>Pulls the colour channels of the background or foreground sprite apart, or together again; rewind puts the earlier amount back.</summary>
public sealed class BackgroundChromaticAberrationAction : BackgroundSpriteShaderAction
{
    /// <summary>
    /// Holds one value only: each play or fast-forward that finds a material replaces it.
    /// </summary>
    private float previousChromAberrAmount;

    /// <summary>The channel offset to reach: 0 none, 1 the widest.</summary>
    public float ChromAberrAmount { get; set; }

    /// <summary>Seconds of the tween.</summary>
    public float Duration { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;

    [JsonIgnore]
    public override float ActionDuration => Duration;

    public override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        previousChromAberrAmount = 0f;
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        // Without a material the play ends at once and the recorded amount stays as it was.
        if (TargetMaterial is not { } material)
        {
            return Task.CompletedTask;
        }
        // Read before the tween starts, because the tween's callback writes this same property.
        previousChromAberrAmount = material.GetFloat(SpriteEffects.ChromAberrAmount);
        return SpriteShaderTweens.AwaitAll(cts,
            SpriteShaderTweens.Float(previousChromAberrAmount, ChromAberrAmount, Duration, Ease, v => material.SetFloat(SpriteEffects.ChromAberrAmount, v)));
    }

    protected override void CustomFastForward()
    {
        if (TargetMaterial is { } material)
        {
            // With 0.2 on the material and a target of 0.8, this keeps 0.2 before 0.8 is written,
            // and rewind returns to 0.2.
            previousChromAberrAmount = material.GetFloat(SpriteEffects.ChromAberrAmount);
            material.SetFloat(SpriteEffects.ChromAberrAmount, ChromAberrAmount);
        }
    }

    protected internal override void CustomRewind() => TargetMaterial?.SetFloat(SpriteEffects.ChromAberrAmount, previousChromAberrAmount);
}
