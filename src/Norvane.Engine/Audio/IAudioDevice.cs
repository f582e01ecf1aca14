namespace Norvane.Engine.Audio;

/// <summary>The platform's sound output: it takes the mixed sound of the engine's mixer.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True while sound reaches a real output; false for a device that plays silently.</summary>
    bool IsAudible { get; }

    /// <summary>Starts taking the mixer's sound; where no output can be opened, the device plays silently instead of failing.</summary>
    /// <remarks>Once per engine boot, when the mixer is first used.</remarks>
    void Start(AudioMixer mixer);

    /// <summary>Moves the mixer on by a frame's real seconds when no output pulls its sound, so playback still advances.</summary>
    /// <remarks>Every frame, after late update, on the frame thread.</remarks>
    void Update(float unscaledDelta);
}
