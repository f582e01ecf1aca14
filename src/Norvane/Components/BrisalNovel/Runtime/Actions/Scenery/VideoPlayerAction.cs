using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.Video;
using Norvane.Scripts.Effect;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Plays a video on the stage or frees it; a played video holds its program for its length, which a click does not shorten.</summary>
public sealed class VideoPlayerAction : ActionBase
{
    [Inject]
    private VideoPlayerController? videoPlayerController = null;

    /// <summary>What the action does with the video.</summary>
    public enum Operations
    {
        Play = 0,
        Free = 1,
    }

    public Operations Operation { get; set; }

    /// <summary>The video to play.</summary>
    public VideoClip? VideoClip { get; set; }

    public override float ActionDuration => VideoClip?.Length ?? 0f;

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (Operation == Operations.Free)
        {
            videoPlayerController?.FreeVideo();
            return;
        }
        if (VideoClip is not { } clip)
        {
            return;
        }
        videoPlayerController?.PlayVideo(clip, fastForward: false);
        await FrameTask.Delay(clip.Length);
    }

    protected override void CustomFastForward()
    {
        if (Operation == Operations.Free)
        {
            videoPlayerController?.FreeVideo();
        }
        else if (VideoClip is { } clip)
        {
            videoPlayerController?.PlayVideo(clip, fastForward: true);
        }
    }

    protected internal override void CustomRewind()
    {
        if (Operation == Operations.Play)
        {
            videoPlayerController?.FreeVideo();
        }
        else if (VideoClip is { } clip)
        {
            videoPlayerController?.PlayVideo(clip, fastForward: false);
        }
    }
}
