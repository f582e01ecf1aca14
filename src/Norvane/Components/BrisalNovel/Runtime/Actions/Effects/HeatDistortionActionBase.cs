using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Effect;

namespace BrisalNovel.Actions.Effects;

/// <summary>Switches a camera's heat distortion on with its magnitude and strength or off, at once or over time.</summary>
public abstract class HeatDistortionActionBase : PostProcessAction<HeatDistortionActionBase, Postprocess_HeatDistortion>
{
    /// <summary>How the magnitude gets to its value.</summary>
    public enum Modes
    {
        Instance = 0,
        Overtime = 1,
    }

    /// <summary>Whether the distortion comes or goes.</summary>
    public enum Operations
    {
        Enable = 0,
        Disable = 1,
    }

    public Operations Operation { get; set; }

    /// <summary>The wobble to reach, 0 to about 0.1.</summary>
    public float Magnitude { get; set; }

    /// <summary>How much of the wobbled picture shows, 0 to 1.</summary>
    public float Strength { get; set; }

    public Modes Mode { get; set; }

    /// <summary>Seconds of the rise or fall over time.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The rise's easing; the fall keeps the library's default.</summary>
    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>The camera's heat distortion, added disabled when it has none; none without the camera.</summary>
    public Postprocess_HeatDistortion? GetHeatDistortion() => FindEffect();

    protected override void ApplyEndState(Postprocess_HeatDistortion heat)
    {
        switch (Operation)
        {
            case Operations.Enable:
                heat.Enabled = true;
                heat.Magnitude = Magnitude;
                heat.Strength = Strength;
                break;
            case Operations.Disable:
                heat.Enabled = false;
                break;
        }
    }

    protected override async Task Play(Postprocess_HeatDistortion heat, CancellationToken token)
    {
        switch (Operation)
        {
            case Operations.Enable:
                heat.Enabled = true;
                switch (Mode)
                {
                    case Modes.Instance:
                        heat.Magnitude = Magnitude;
                        heat.Strength = Strength;
                        break;
                    case Modes.Overtime:
                        heat.Strength = Strength;
                        await PostProcessEffects.Rise(0f, Magnitude, Duration, Ease, v => heat.Magnitude = v, token);
                        break;
                    default:
                        throw new ArgumentOutOfRangeException(null, Mode, "The Mode is outside its enumeration.");
                }
                break;
            case Operations.Disable:
                if (Mode == Modes.Overtime)
                {
                    // A click does not cut the fall short.
                    await Tween.To(() => heat.Magnitude, v => heat.Magnitude = v, 0f, Duration).ToTask(CancellationToken.None);
                }
                heat.Enabled = false;
                break;
        }
    }
}
