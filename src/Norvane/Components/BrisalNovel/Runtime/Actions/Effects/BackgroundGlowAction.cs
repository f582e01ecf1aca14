using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions.Effects;

/// <summary>Lets the background or foreground sprite glow in a colour, or stop; rewind puts the earlier glow back.</summary>
public sealed class BackgroundGlowAction : BackgroundSpriteShaderAction
{
    // Durations up to this are applied at once, without a tween.
    private const float InstantDuration = 0.01f;

    private readonly List<Tween> running = new();
    private Color previousGlowColor;
    private float previousGlowIntensity;
    private float previousGlobalGlowIntensity;

    public Color GlowColor { get; set; } = Color.White;

    /// <summary>The glow's strength to reach ("_Glow").</summary>
    public float GlowColorIntensity { get; set; }

    /// <summary>The gain on the glow to reach ("_GlowGlobal").</summary>
    public float GlobalGlowIntensity { get; set; } = 1f;

    /// <summary>Seconds of the tweens.</summary>
    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>The play ends at once and the tweens run their full time, untouched by a click.</summary>
    public bool IgnoreAwait { get; set; }

    [JsonIgnore]
    public override float ActionDuration => Duration;

    public override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        KillRunning();
        previousGlowColor = default;
        previousGlowIntensity = 0f;
        previousGlobalGlowIntensity = 0f;
    }

    /// <summary>Keeps the target material's glow colour, strength and gain, so a rewind puts them back.</summary>
    public void RecordPreviousValue()
    {
        if (TargetMaterial is { } material)
        {
            previousGlowColor = material.GetColor(SpriteEffects.GlowColor);
            previousGlowIntensity = material.GetFloat(SpriteEffects.Glow);
            previousGlobalGlowIntensity = material.GetFloat(SpriteEffects.GlowGlobal);
        }
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        if (TargetMaterial is not { } material)
        {
            return Task.CompletedTask;
        }
        RecordPreviousValue();
        if (Duration <= InstantDuration)
        {
            SetTargets(material);
            return Task.CompletedTask;
        }
        var color = Tween.To(() => previousGlowColor, c => material.SetColor(SpriteEffects.GlowColor, c), GlowColor, Duration).SetEase(Ease);
        var glow = SpriteShaderTweens.Float(previousGlowIntensity, GlowColorIntensity, Duration, Ease, v => material.SetFloat(SpriteEffects.Glow, v));
        var gain = SpriteShaderTweens.Float(previousGlobalGlowIntensity, GlobalGlowIntensity, Duration, Ease, v => material.SetFloat(SpriteEffects.GlowGlobal, v));
        if (IgnoreAwait)
        {
            KillRunning();
            running.AddRange([color, glow, gain]);
            return Task.CompletedTask;
        }
        return SpriteShaderTweens.AwaitAll(cts, color, glow, gain);
    }

    protected override void CustomFastForward()
    {
        RecordPreviousValue();
        if (TargetMaterial is { } material)
        {
            SetTargets(material);
        }
    }

    // An unawaited glow still running would carry on past the values put back.
    protected internal override void CustomRewind()
    {
        KillRunning();
        if (TargetMaterial is { } material)
        {
            material.SetColor(SpriteEffects.GlowColor, previousGlowColor);
            material.SetFloat(SpriteEffects.Glow, previousGlowIntensity);
            material.SetFloat(SpriteEffects.GlowGlobal, previousGlobalGlowIntensity);
        }
    }

    private void SetTargets(Material material)
    {
        material.SetColor(SpriteEffects.GlowColor, GlowColor);
        material.SetFloat(SpriteEffects.Glow, GlowColorIntensity);
        material.SetFloat(SpriteEffects.GlowGlobal, GlobalGlowIntensity);
    }

    private void KillRunning()
    {
        foreach (var tween in running)
        {
            tween.Kill();
        }
        running.Clear();
    }
}
