using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Scope;

namespace BrisalNovel.Actions.Effects;

/// <summary>Shows the main camera's analog glitch with a scan-line jitter, at once or rising, and optionally switches it off again after a while.</summary>
public sealed class AnalogGlitchAction : PostProcessAction<AnalogGlitchAction, AnalogGlitchEffect>
{
    /// <summary>How the jitter gets to its value.</summary>
    public enum DisplayModes
    {
        Instance = 0,
        Overtime = 1,
    }

    public GlitchData ScanLineJitter { get; set; } = new();

    public override float ActionDuration =>
        MathF.Max(ScanLineJitter.DisplayMode == DisplayModes.Overtime ? ScanLineJitter.Duration : 0f, 0f) + (ScanLineJitter.AutoKill ? ScanLineJitter.ElapseSeconds : 0f);

    protected override Camera? EffectCamera => GameLifetimeScope.Instance?.MainCamera;

    /// <summary>The main camera's glitch, added disabled when it has none; none without a main camera.</summary>
    public AnalogGlitchEffect? GetGlitch() => FindEffect();

    protected override void ApplyEndState(AnalogGlitchEffect glitch)
    {
        var data = ScanLineJitter;
        if (data is { Enabled: true, AutoKill: false })
        {
            glitch.Enabled = true;
            glitch.ScanLineJitter = data.Value;
        }
        // A glitch that switches itself off ends off, as its play does, however it was found.
        if (!data.Enabled || data.Value <= 0f || data is { AutoKill: true, ElapseSeconds: > 0f })
        {
            glitch.Enabled = false;
        }
    }

    protected override async Task Play(AnalogGlitchEffect glitch, CancellationToken token)
    {
        var data = ScanLineJitter;
        if (data.Enabled)
        {
            glitch.Enabled = true;
            switch (data.DisplayMode)
            {
                case DisplayModes.Instance:
                    glitch.ScanLineJitter = data.Value;
                    break;
                case DisplayModes.Overtime:
                    await PostProcessEffects.Rise(0f, data.Value, data.Duration, data.Ease, v => glitch.ScanLineJitter = v, token);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(null, data.DisplayMode, "The DisplayMode is outside its enumeration.");
            }
            if (data.AutoKill && data.ElapseSeconds > 0f)
            {
                await PostProcessEffects.SwitchOffAfter(glitch, data.ElapseSeconds, () => glitch.ScanLineJitter, v => glitch.ScanLineJitter = v, token);
            }
        }
        // A glitch of no jitter never stays on.
        if (!data.Enabled || data.Value <= 0f)
        {
            glitch.Enabled = false;
        }
    }

    /// <summary>The glitch's settings.</summary>
    public sealed class GlitchData
    {
        /// <summary>Whether the glitch shows at all.</summary>
        public bool Enabled { get; set; }

        /// <summary>The scan-line jitter to reach, 0 to 1.</summary>
        public float Value { get; set; }

        public DisplayModes DisplayMode { get; set; }

        /// <summary>Seconds of the rise when it comes over time.</summary>
        public float Duration { get; set; }

        public Ease Ease { get; set; } = Ease.Linear;

        /// <summary>Whether the glitch switches itself off after <see cref="ElapseSeconds"/>.</summary>
        public bool AutoKill { get; set; }

        /// <summary>Seconds the glitch stays before it dies away.</summary>
        public float ElapseSeconds { get; set; }
    }
}
