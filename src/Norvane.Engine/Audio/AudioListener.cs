using Norvane.Engine.Core;

namespace Norvane.Engine.Audio;

/// <summary>The ears of the scene: the mixer's sound is heard while at least one listener is enabled.</summary>
public sealed class AudioListener : Behaviour
{
    private AudioMixer? mixer;

    /// <remarks>Each time the listener becomes active and enabled.</remarks>
    protected override void OnEnable()
    {
        mixer = AudioMixer.Main;
        mixer.ListenerEnabled(true);
    }

    /// <remarks>Each time the listener stops being active and enabled, and before it is destroyed.</remarks>
    protected override void OnDisable()
    {
        mixer?.ListenerEnabled(false);
        mixer = null;
    }
}
