/*
 * Drives the hit-effect blend of all characters on stage from a single value. The first character
 * host's material supplies both the tween's start and the value kept for rewind, so play and
 * fast-forward do nothing when it has none. Play, fast-forward and rewind all write through Write,
 * which reaches the sprites present at that moment.
 */
using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Effects;

/// <summary>Flashes every character on stage towards white, or back; rewind puts the earlier blend back on every character then on stage.</summary>
public sealed class CharacterAllHitEffectAction : ActionBase
{
    private float previousBlend;

    /// <summary>The blend to reach: 0 none, 1 white.</summary>
    public float HitEffectBlend { get; set; } = 1f;

    /// <summary>Seconds of the tween.</summary>
    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    [JsonIgnore]
    public override float ActionDuration => Duration;

    private Stage? CurrentStage => StageManager?.CurrentStage;

    public override void ResetRuntimeState() => previousBlend = 0f;

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        if (CharacterSpriteShader.FirstMaterial(CurrentStage) is not { } first)
        {
            return Task.CompletedTask;
        }
        previousBlend = first.GetFloat(SpriteEffects.HitEffectBlend);
        // The cast shares one course: from a first blend of 0.2 to 1 with linear ease, every
        // sprite is at 0.6 halfway, whatever it had before.
        return SpriteShaderTweens.AwaitAll(cts, SpriteShaderTweens.Float(previousBlend, HitEffectBlend, Duration, Ease, Write));
    }

    protected override void CustomFastForward()
    {
        if (CharacterSpriteShader.FirstMaterial(CurrentStage) is { } first)
        {
            // Must be read before the write below, which changes this same material.
            previousBlend = first.GetFloat(SpriteEffects.HitEffectBlend);
            Write(HitEffectBlend);
        }
    }

    /// <summary>
    /// Needs no material check, since the write does nothing without a stage or characters.
    /// </summary>
    protected internal override void CustomRewind() => Write(previousBlend);

    private void Write(float value) => CharacterSpriteShader.SetFloat(CurrentStage, SpriteEffects.HitEffectBlend, value);
}
