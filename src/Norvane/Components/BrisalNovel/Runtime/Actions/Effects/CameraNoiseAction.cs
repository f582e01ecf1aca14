/*
 * Turns the virtual camera's noise component on or off and sets its amplitude and frequency gains,
 * keeping a snapshot so a rewind can undo it. OnEnter has to run first, because it looks the
 * component up; without a live one, play, fast-forward and rewind do nothing. Play and
 * fast-forward both take the snapshot before they write, and rewind writes it back. Gain tweens
 * outlive the play that started them, so they are held in a list and killed before a new snapshot,
 * a rewind or a reset.
 */
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Scope;

namespace BrisalNovel.Actions.Effects;

/// <summary>Switches the virtual camera's noise (a continuous shake) on or off and sets its gains; rewind puts the flag and gains back.</summary>
public sealed class CameraNoiseAction : ActionBase
{
    private const float TweenSeconds = 0.2f;

    private readonly List<Tweener<float>> tweeners = new();
    private CameraNoise? perlinComponent;
    private bool previousState;
    private float previousAmplitudeGain;
    private float previousFrequencyGain;

    public enum Operations
    {
        Enable = 0,
        Disable = 1,
    }

    public Operations Operation { get; set; } = Operations.Enable;

    public float AmplitudeGain { get; set; } = 1f;

    public float FrequencyGain { get; set; } = 1f;

    /// <summary>On play, reach the gains by a short tween instead of at once.</summary>
    public bool Tween { get; set; } = true;

    /// <summary>Start the tween from gains 0 instead of the present gains.</summary>
    public bool TweenFromZero { get; set; }

    /// <summary>
    /// Clears the snapshot but keeps the noise component, which the next OnEnter looks up again.
    /// </summary>
    public override void ResetRuntimeState()
    {
        KillTweens();
        previousState = false;
        previousAmplitudeGain = 0f;
        previousFrequencyGain = 0f;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        perlinComponent = GameLifetimeScope.Instance?.VirtualCamera?.GetComponent<CameraNoise>();
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        if (!TryGetNoise(out var noise))
        {
            return Task.CompletedTask;
        }
        Remember(noise);
        switch (Operation)
        {
            // Only the flag changes, at once even when Tween is set; the gains stay as they are.
            case Operations.Disable:
                noise.Enabled = false;
                break;
            case Operations.Enable when Tween:
                noise.Enabled = true;
                // With a present amplitude of 0.4 and a target of 1, the tween runs from 0.4 to 1,
                // or from 0 to 1 with TweenFromZero.
                var amplitude = TweenFromZero ? 0f : noise.AmplitudeGain;
                var frequency = TweenFromZero ? 0f : noise.FrequencyGain;
                // The tweens read their start through getters on the noise, so the start gains
                // must be written to it first.
                noise.AmplitudeGain = amplitude;
                noise.FrequencyGain = frequency;
                // Without a source the default token can't be cancelled, so no click ends the
                // tweens early.
                var token = cts?.Token ?? default;
                // The bool property Tween hides the type of the same name inside this class, hence
                // the full name.
                Start(Norvane.Engine.Tweening.Tween.To(() => noise.AmplitudeGain, v => noise.AmplitudeGain = v, AmplitudeGain, TweenSeconds), token);
                Start(Norvane.Engine.Tweening.Tween.To(() => noise.FrequencyGain, v => noise.FrequencyGain = v, FrequencyGain, TweenSeconds), token);
                break;
            case Operations.Enable:
                noise.Enabled = true;
                SetGains(noise);
                break;
            default:
                throw new ArgumentOutOfRangeException(null, Operation, "A camera noise action enables or disables the noise.");
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Tween and TweenFromZero play no part here: the end state is written in one step.
    /// </summary>
    protected override void CustomFastForward()
    {
        if (!TryGetNoise(out var noise))
        {
            return;
        }
        Remember(noise);
        switch (Operation)
        {
            case Operations.Disable:
                noise.Enabled = false;
                break;
            case Operations.Enable:
                noise.Enabled = true;
                SetGains(noise);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Operation), Operation, "A camera noise action enables or disables the noise.");
        }
    }

    protected internal override void CustomRewind()
    {
        if (!TryGetNoise(out var noise))
        {
            return;
        }
        KillTweens();
        noise.Enabled = previousState;
        noise.AmplitudeGain = previousAmplitudeGain;
        noise.FrequencyGain = previousFrequencyGain;
    }

    /// <summary>
    /// On false the out value may be null or a destroyed component, so callers use it only after
    /// true.
    /// </summary>
    private bool TryGetNoise(out CameraNoise noise)
    {
        noise = perlinComponent!;
        return Alive(perlinComponent);
    }

    // A gain tween still running would carry the gains past the ones set now.
    private void Remember(CameraNoise noise)
    {
        KillTweens();
        // Read before the caller writes anything, or a rewind would bring back this action's own
        // values.
        previousState = noise.Enabled;
        previousAmplitudeGain = noise.AmplitudeGain;
        previousFrequencyGain = noise.FrequencyGain;
    }

    private void SetGains(CameraNoise noise)
    {
        noise.AmplitudeGain = AmplitudeGain;
        noise.FrequencyGain = FrequencyGain;
    }

    // Not awaited: the play ends at once; a click completes the tween.
    private void Start(Tweener<float> tween, CancellationToken token)
    {
        tweeners.Add(tween);
        tween.ToTask(token).Forget();
    }

    private void KillTweens()
    {
        foreach (var tween in tweeners)
        {
            tween.Kill();
        }
        // Tweens that have ended also stay in the list until this point, as nothing else removes
        // them.
        tweeners.Clear();
    }
}
