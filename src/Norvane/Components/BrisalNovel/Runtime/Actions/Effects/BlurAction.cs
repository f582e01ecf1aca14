using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Scope;

namespace BrisalNovel.Actions.Effects;

/// <summary>Switches the main camera's blur on with a radius or off, at once or over time, and optionally off again after a while.</summary>
public sealed class BlurAction : PostProcessAction<BlurAction, BlurEffect>
{
    /// <summary>How the radius gets to its value.</summary>
    public enum Modes
    {
        Instance = 0,
        Overtime = 1,
    }

    /// <summary>Whether the blur comes or goes.</summary>
    public enum Operations
    {
        Enable = 0,
        Disable = 1,
    }

    public Operations Operation { get; set; }

    public BlurData Blur { get; set; } = new();

    public Modes Mode { get; set; }

    /// <summary>Seconds of the rise or fall over time.</summary>
    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>Whether an enabled blur switches itself off after <see cref="ElapsedSeconds"/>.</summary>
    public bool AutoKill { get; set; }

    /// <summary>Seconds the blur stays before it dies away.</summary>
    public float ElapsedSeconds { get; set; }

    public override float ActionDuration => (Mode != Modes.Instance ? Duration : 0f) + (AutoKill ? ElapsedSeconds : 0f);

    protected override Camera? EffectCamera => GameLifetimeScope.Instance?.MainCamera;

    /// <summary>The main camera's blur, added disabled when it has none; none without a main camera.</summary>
    public BlurEffect? GetBlur() => FindEffect();

    protected override void ApplyEndState(BlurEffect blur)
    {
        switch (Operation)
        {
            // A blur that switches itself off ends off, as its play does: left on by a skip or a restore it would stay for good.
            case Operations.Enable when KillsItself:
                blur.Enabled = false;
                blur.Radius = 0f;
                break;
            case Operations.Enable:
                blur.Enabled = true;
                blur.Radius = Blur.Radius;
                break;
            case Operations.Disable:
                blur.Enabled = false;
                break;
        }
    }

    private bool KillsItself => AutoKill && ElapsedSeconds > 0f;

    protected override async Task Play(BlurEffect blur, CancellationToken token)
    {
        switch (Operation)
        {
            case Operations.Enable:
                blur.Enabled = true;
                switch (Mode)
                {
                    case Modes.Instance:
                        blur.Radius = Blur.Radius;
                        break;
                    case Modes.Overtime:
                        await PostProcessEffects.Rise(0f, Blur.Radius, Duration, Ease, v => blur.Radius = v, token);
                        break;
                    default:
                        throw new ArgumentOutOfRangeException(null, Mode, "The Mode is outside its enumeration.");
                }
                if (KillsItself)
                {
                    await PostProcessEffects.SwitchOffAfter(blur, ElapsedSeconds, () => blur.Radius, v => blur.Radius = v, token);
                }
                break;
            case Operations.Disable:
                if (Mode == Modes.Overtime)
                {
                    await Tween.To(() => blur.Radius, v => blur.Radius = v, 0f, Duration).SetEase(Ease).ToTask(token).SuppressCancellationThrow();
                }
                blur.Enabled = false;
                break;
        }
    }

    /// <summary>The blur's settings.</summary>
    public sealed class BlurData
    {
        /// <summary>The radius to reach, 0 to 10.</summary>
        public float Radius { get; set; } = 3f;
    }
}
