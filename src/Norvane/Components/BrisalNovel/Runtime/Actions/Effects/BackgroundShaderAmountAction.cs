using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions.Effects;

/// <summary>The base of the background sprite-shader actions that drive one value: tweens it to the action's amount and puts the earlier amount back on rewind.</summary>
public abstract class BackgroundShaderAmountAction : BackgroundSpriteShaderAction
{
    private float previousAmount;

    /// <summary>Seconds of the tween.</summary>
    public float Duration { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;

    [JsonIgnore]
    public override float ActionDuration => Duration;

    /// <summary>The shader value driven.</summary>
    protected abstract string Parameter { get; }

    /// <summary>The value to reach.</summary>
    protected abstract float Amount { get; }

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
        previousAmount = material.GetFloat(Parameter);
        var parameter = Parameter;
        return SpriteShaderTweens.AwaitAll(cts,
            SpriteShaderTweens.Float(previousAmount, Amount, Duration, Ease, v => material.SetFloat(parameter, v)));
    }

    protected override void CustomFastForward()
    {
        if (TargetMaterial is { } material)
        {
            previousAmount = material.GetFloat(Parameter);
            material.SetFloat(Parameter, Amount);
        }
    }

    protected internal override void CustomRewind() => TargetMaterial?.SetFloat(Parameter, previousAmount);
}
