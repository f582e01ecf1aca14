using Norvane.Engine.Tasks;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.Common;

/// <summary>Plays a control's interface sounds through the root scope's audio manager, found on the first sound.</summary>
internal sealed class InterfaceSoundPlayer
{
    private AudioManager? audioManager;

    /// <summary>Starts the sound without waiting: a failing playback never reaches the control.</summary>
    public void Play(int audioId)
    {
        if (audioManager is null && GameLifetimeScope.Instance?.Container.TryResolve<AudioManager>(out var resolved) == true)
        {
            audioManager = resolved;
        }
        audioManager?.PlaySoundAsync(audioId.ToAudioInfo(), false, 1f).Forget();
    }
}
