using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.Video;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Effect;

/// <summary>Owns the scene's video player: plays a clip on the stage with its sound at the effects volume, frees it, and frees it whenever the stage unloads.</summary>
/// <remarks>A component of the persistent scene, registered with the root scope so that every caller gets this one.</remarks>
public sealed class VideoPlayerController : Behaviour
{
    [Inject]
    private EventManager? eventManager = null;

    [Inject]
    private AudioManager? audioManager = null;

    private bool bound;
    private int enableCount;

    /// <summary>The video player; its scene object is active exactly while a video is loaded (scene data).</summary>
    public VideoPlayer? VideoPlayer { get; set; }

    /// <summary>Plays the clip from its beginning, silent when fast-forwarding; nothing without a video player.</summary>
    public void PlayVideo(VideoClip clip, bool fastForward)
    {
        if (!EngineObject.Alive(VideoPlayer))
        {
            return;
        }
        var player = VideoPlayer!;
        player.Stop();
        player.Release();
        player.Clip = clip;
        player.GameObject.SetActiveEx(true);
        player.Play();
        player.SetDirectAudioVolume(0, fastForward ? 0f : audioManager?.CurrentSFXVolume ?? 0f);
    }

    /// <summary>Stops the video, hides its object, forgets the clip and frees the picture.</summary>
    public void FreeVideo()
    {
        if (!EngineObject.Alive(VideoPlayer))
        {
            return;
        }
        var player = VideoPlayer!;
        player.Stop();
        player.GameObject.SetActiveEx(false);
        player.Clip = null;
        player.Release();
    }

    /// <remarks>When enabled: binds the stage unload as soon as the container has injected the event bus.</remarks>
    protected override void OnEnable() => BindWhenInjected(++enableCount).Forget();

    /// <remarks>When disabled: unbinds the stage unload.</remarks>
    protected override void OnDisable()
    {
        enableCount++;
        if (bound)
        {
            eventManager!.Unbind(EventEnum.Unload_Stage, OnUnloadStage);
            bound = false;
        }
    }

    // A routine of an earlier enabling that outlived its disabling does nothing.
    private async Task BindWhenInjected(int enabling)
    {
        if (eventManager is null)
        {
            await FrameTask.WaitUntil(() => eventManager is not null || enabling != enableCount || !IsAlive);
        }
        if (enabling != enableCount || !IsAlive || bound)
        {
            return;
        }
        eventManager!.Bind(EventEnum.Unload_Stage, OnUnloadStage);
        bound = true;
    }

    private void OnUnloadStage(List<object> args) => FreeVideo();
}
