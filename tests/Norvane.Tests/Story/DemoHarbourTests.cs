/*
 * Plays the shipped demo stage to its end and checks the harbour scene by its lines, its video,
 * the paused rain and the unlocks, which are also saved and read back from the settings file. A
 * second test drives the video player directly, without loading a stage: a fast forward play, a
 * normal play whose picture is compared with the camera's view, then the unload event that must
 * free the player.
 */
using System.Text.Json;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Settings;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.Story;

/// <summary>The demo's harbour scene from the shipped content: its sounds, its video, its unlocks and the end of the story.</summary>
public sealed class DemoHarbourTests : IDisposable
{
    private readonly StoryFixture story = new();

    public DemoHarbourTests() => story.UseTexts(story.Scope.Language!.En);

    public void Dispose() => story.Dispose();

    private VideoPlayerController Video => story.Scope.Container.Resolve<VideoPlayerController>();

    [Fact]
    public void ClicksPlayTheHarbourSceneThroughItsVideoAndUnlocksToTheEndOfTheStory()
    {
        var audio = story.Scope.Container.Resolve<AudioManager>();
        var controls = story.Scope.Container.Resolve<GameplayControlsManager>();
        var ends = 0;
        story.Manager.OnPerformEnd += () => ends++;
        story.Answers.Enqueue(1);
        story.Engine.Run(story.Manager.LoadStage("demo"));
        var lines = new List<string>();
        var video = "";
        for (var click = 0; click < 200 && story.Manager.IsPerforming; click++)
        {
            story.Click();
            var track = story.Manager.CurrentStage?.CurrentTrack;
            // Taken right after the click, before the frames below run, and just for the first
            // play action met, so it catches the player running while input is still locked.
            if (track?.CurrentProgram?.Actions.OfType<VideoPlayerAction>().Any(a => a.Operation == VideoPlayerAction.Operations.Play) == true && video.Length == 0)
            {
                var player = Video.VideoPlayer!;
                video = $"{player.Clip!.Name} {player.Clip.FrameCount} {player.Clip.AudioTrackCount} {player.IsPlaying} {controls.InputEnabled}";
            }
            // Runs until the program has played out, for at most 600 frames. When the story ends
            // there is no current stage, the null is not equal to true, and the loop stops.
            for (var frame = 0; frame < 600 && story.Manager.CurrentStage?.CurrentTrack.IsPlaying == true; frame++)
            {
                story.Engine.Step();
            }
            var line = story.View.Text.TrimEnd('\n').Split('\n')[^1];
            // A click that leaves the last line as it was adds nothing, so the list holds each
            // change of line once.
            if (lines.Count == 0 || lines[^1] != line)
            {
                lines.Add(line);
            }
            if (line == "Listen. The rain has paused for a moment.")
            {
                Assert.True(audio.FindAudioSource(RainLoop(), 7)!.IsPaused);
            }
        }

        // Clip name, 36 frames, one audio track, playing, input off. At the 3 second length the
        // other test expects, that is 12 frames a second.
        Assert.Equal("ferry_lights 36 1 True False", video);
        Assert.True(controls.InputEnabled);
        Assert.False(Video.VideoPlayer!.GameObject.ActiveSelf);
        Assert.Equal(
            new[]
            {
                "The rain has come back to the pier.", "A bell rings somewhere far away.", "...Look, there are lights in the fog.",
                "Listen. The rain has paused for a moment.", "Everything tonight will be remembered.", "Come on, the boat is leaving.", "- The End -",
            },
            lines.SkipWhile(l => l != "The rain has come back to the pier."));
        Assert.Equal(1, ends);
        Assert.Null(story.Manager.CurrentStage);
        Assert.Empty(story.Errors);

        var settings = story.Scope.GameSettings!;
        Assert.Equal(new List<int> { 1 }, settings.GalleryUnlocks[1].BranchOptionIndex);
        Assert.Equal("demo", settings.StorylineUnlocks[1].StageId);
        Assert.Contains(101, settings.CollectionCharacterUnlocks);
        Assert.Single(story.Scope.Container.Resolve<PlayerSettingsManager>().PlayerArchives[ArchiveType.Auto]);
        story.Scope.Container.Resolve<PlayerSettingsManager>().SaveGameSettingsToFile(settings);
        // Reading the raw JSON checks what was written rather than the object in memory. The
        // integer keys of the unlocks become property names, hence "1" as text.
        using var file = JsonDocument.Parse(File.ReadAllText(PathSettings.PlayerSettingsPath + PlayerSettingsManager.SettingsFileName));
        Assert.True(file.RootElement.GetProperty("GalleryUnlocks").GetProperty("1").GetProperty("Unlocked").GetBoolean());
        Assert.Equal("demo", file.RootElement.GetProperty("StorylineUnlocks").GetProperty("1").GetProperty("StageId").GetString());
    }

    [Fact]
    public void AVideoPlayedInASkipIsSilentARewoundFreeHasItsSoundAndAStageUnloadFreesIt()
    {
        var clip = story.Engine.Run(story.Scope.Container.Resolve<Norvane.Asset.AssetBundleManager>()
            .LoadAssetInBundleAsync<Norvane.Engine.Video.VideoClip>("ferry_lights", "stage_demo"))!;
        var audio = story.Scope.Container.Resolve<AudioManager>();
        var player = Video.VideoPlayer!;

        Video.PlayVideo(clip, fastForward: true);
        // A fast forward play still shows and runs the clip; it is the volume that is 0.
        Assert.Equal((true, true, 0f), (player.GameObject.ActiveSelf, player.IsPlaying, player.GetDirectAudioVolume(0)));
        Assert.Equal(3f, player.Length, 0.001f);

        Video.PlayVideo(clip, fastForward: false);
        story.Engine.Step();
        // The main camera sees the frame over the whole stage: a pixel of the capture is the frame's pixel there.
        var capture = EngineExtensions.CameraToTexture2D(new RectF(0, 0, 320, 180), story.Scope.MainCamera!);
        var frame = new byte[clip.Width * clip.Height * 4];
        clip.CopyFrame(player.Frame, frame);
        foreach (var (x, y) in new[] { (40, 20), (160, 90), (300, 170) })
        {
            var seen = capture.GetPixel(x, y);
            // The frame holds four bytes a pixel, row by row, with red first and blue third. In a
            // frame 320 wide, (40, 20) starts at (20 * 320 + 40) * 4 = 25760.
            var at = (y * clip.Width + x) * 4;
            Assert.Equal(frame[at] / 255f, seen.R, 0.05f);
            Assert.Equal(frame[at + 2] / 255f, seen.B, 0.05f);
        }
        // Without this check, the equality below would also hold for a muted player.
        Assert.True(audio.CurrentSFXVolume > 0f);
        Assert.Equal(audio.CurrentSFXVolume, player.GetDirectAudioVolume(0));
        Assert.True(player.GameObject.GetComponent<AudioSource>()!.IsPlaying);

        // The event alone has to switch the player off and make it let go of clip and texture; the
        // test makes no call on the player for it.
        story.Scope.Container.Resolve<EventManager>().Fire(EventEnum.Unload_Stage);
        Assert.False(player.GameObject.ActiveSelf);
        Assert.Null(player.Clip);
        Assert.Null(player.TargetTexture);
    }

    private AudioClip RainLoop() => story.Engine.Run(story.Scope.Container.Resolve<Norvane.Asset.AssetBundleManager>()
        .LoadAssetInBundleAsync<AudioClip>("rain_loop", "stage_demo"))!;
}
