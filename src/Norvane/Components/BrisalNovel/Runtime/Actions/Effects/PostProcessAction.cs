using Norvane.Engine.Rendering;

namespace BrisalNovel.Actions.Effects;

/// <summary>An action that drives one post-process effect of a camera and records nothing itself: a rewind puts back the end state of the previous action of the same kind.</summary>
/// <typeparam name="TSelf">The kind whose previous action a rewind looks for.</typeparam>
/// <typeparam name="TEffect">The effect the action drives.</typeparam>
public abstract class PostProcessAction<TSelf, TEffect> : ActionBase
    where TSelf : PostProcessAction<TSelf, TEffect>
    where TEffect : ImageEffect, new()
{
    /// <summary>The camera whose effect the action drives.</summary>
    protected abstract Camera? EffectCamera { get; }

    /// <summary>Puts this action's end state on the effect at once, leaving the registry alone.</summary>
    public void FastForwardCore()
    {
        if (FindEffect() is { } effect)
        {
            ApplyEndState(effect);
        }
    }

    /// <summary>The camera's effect, added disabled when it has none; none without the camera.</summary>
    protected TEffect? FindEffect() => PostProcessEffects.Find<TEffect>(EffectCamera);

    /// <summary>Sets the action's end state on the effect.</summary>
    protected abstract void ApplyEndState(TEffect effect);

    /// <summary>Plays the action on the effect, at once or over time.</summary>
    protected abstract Task Play(TEffect effect, CancellationToken token);

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        StageManager?.CurrentStage?.RegisterPreviousAction(this);
        if (FindEffect() is not { } effect)
        {
            return;
        }
        await Play(effect, cts?.Token ?? CancellationToken.None);
    }

    protected override void CustomFastForward()
    {
        StageManager?.CurrentStage?.RegisterPreviousAction(this);
        FastForwardCore();
    }

    protected internal override void CustomRewind()
    {
        var stage = StageManager?.CurrentStage;
        var previous = stage?.GetPreviousAction<TSelf>(this);
        stage?.UnregisterPreviousAction(this);
        var effect = FindEffect();
        if (previous is not null)
        {
            previous.FastForwardCore();
        }
        else if (effect is not null)
        {
            effect.Enabled = false;
        }
    }
}
