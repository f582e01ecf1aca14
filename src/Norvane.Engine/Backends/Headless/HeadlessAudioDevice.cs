using Norvane.Engine.Audio;

namespace Norvane.Engine.Backends.Headless;

/// <summary>An audio device without output: the mixer runs on the frame clock, so sources advance and end as they would be heard.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private SilentOutput? output;

    public bool IsAudible => false;

    /// <remarks>Once per engine boot, when the mixer is first used.</remarks>
    public void Start(AudioMixer mixer) => output = new SilentOutput(mixer);

    /// <remarks>Every frame, after late update: renders the frame's real seconds of sound and drops them.</remarks>
    public void Update(float unscaledDelta) => output?.Advance(unscaledDelta);

    public void Dispose() => output = null;
}
