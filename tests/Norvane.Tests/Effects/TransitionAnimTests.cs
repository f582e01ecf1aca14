/*
 * Exercises TransitionAnim, which can fade in a background, cycles sprite frames for a set time
 * and then fades out. The constructor hooks the log and resolves the shared instance from the
 * first scene; most tests then swap in a small known configuration with UseConfig. A test starts
 * Play and steps the engine until the frames appear, until they are gone or until the task ends,
 * counting frames to measure time. Finish or engine.Run closes the task at the end.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Effects;

public sealed class TransitionAnimTests : IDisposable
{
    private static readonly string[] Frames = ["LoadingRQ1", "LoadingRQ2", "LoadingRQ3"];

    private readonly TestEngine engine = new();
    private readonly GameLifetimeScope scope;
    private readonly TransitionAnim transition;
    private readonly List<(string Text, LogLevel Level)> log = new();
    /// <summary>
    /// The entry counts handed to the random picker. It stays empty when an id is used directly.
    /// </summary>
    private readonly List<int> asked = new();

    public TransitionAnimTests()
    {
        // Subscribed before the first scene loads, so warnings and errors from loading are caught
        // as well.
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
        scope = engine.LoadFirstScene();
        transition = scope.Container.Resolve<TransitionAnim>();
    }

    public void Dispose() => engine.Dispose();

    private Image Background => transition.Background!;

    private Image AnimImage => transition.AnimImage!;

    [Fact]
    public void TheShippedConfigurationLoadsAndItsFramesResolve()
    {
        var config = transition.Config!;
        Assert.Equal(new[] { 0, 1 }, config.AnimDatas.Keys.OrderBy(k => k));
        Assert.Equal(1.1f, transition.StartWaitSeconds);

        foreach (var id in new[] { 0, 1 })
        {
            // A duration of -1 leaves the configured time in force, so the shipped values are what
            // is tested.
            var play = transition.Play(id, true, 1f, -1f, true, true);
            var shown = new HashSet<Sprite?>();
            while (!play.IsCompleted)
            {
                engine.Step();
                shown.Add(AnimImage.Sprite);
            }
            engine.Run(play);
            // The set holds each sprite once, and the filter drops the null seen while nothing
            // shows. Every configured frame must therefore resolve to a sprite of its own and
            // appear at least once.
            Assert.Equal(config.AnimDatas[id].Sprites.Count, shown.OfType<Sprite>().Count());
        }
        Assert.DoesNotContain(log, l => l.Level is LogLevel.Error or LogLevel.Exception or LogLevel.Warning);
    }

    /// <summary>
    /// The keys are 0 to 2, so 3 is the first id past the end. The picker is fixed to return 1,
    /// which puts an unknown id at position (10, 20), while ids 0 and 2 keep their own entries and
    /// never ask it.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, true)]
    [InlineData(5, 1, true)]
    [InlineData(3, 1, true)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    public void AnIdOutsideTheKeysPicksAnEntryAtRandom(int id, int key, bool random)
    {
        UseConfig();

        var play = transition.Play(id, false, 0f, 0.5f, false, false);
        StepUntilFramesShow();

        Assert.Equal(random ? new[] { 3 } : [], asked);
        Assert.Equal(new Vector2(10f * key, 20f * key), AnimImage.RectTransform.AnchoredPosition);
        Finish(play);
    }

    /// <summary>
    /// Three seconds at half a second a frame make six changes, which is the three-frame list shown
    /// twice.
    /// </summary>
    [Fact]
    public void FramesCycleEveryHalfSecondOverTheWholeTime()
    {
        UseConfig();
        var sprites = Frames.Select(n => n.ToSpriteInfo()).ToArray();

        var play = transition.Play(0, false, 0f, -1f, false, false);
        var changes = new List<(int Frame, string? Name)>();
        var frame = 0;
        while (!play.IsCompleted && frame < 1000)
        {
            engine.Step();
            frame++;
            var name = AnimImage.Sprite?.Name;
            // Notes a change only while the image shows and its sprite differs from the last one
            // noted, so the list holds transitions and not every stepped frame.
            if (AnimImage.GameObject.ActiveSelf && (changes.Count == 0 || changes[^1].Name != name))
            {
                changes.Add((frame, name));
            }
        }
        engine.Run(play);

        Assert.Equal(Frames.Concat(Frames), changes.Select(c => c.Name));
        // Each frame stays for the frames whose accumulated time is below half a second.
        Assert.All(changes.Zip(changes.Skip(1)), pair => Assert.InRange(pair.Second.Frame - pair.First.Frame, 30, 31));
        Assert.False(AnimImage.GameObject.ActiveSelf);
        Assert.Null(AnimImage.Sprite);
        Assert.NotNull(sprites[0]);
    }

    /// <summary>
    /// Zero and negative durations both fall back to the configured 3 s. The image then shows for
    /// (3 + 0.5) * 60 = 210 frames, against 180 for a given 2.5 s, with two frames of slack either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(-1f, 3f)]
    [InlineData(2.5f, 2.5f)]
    public void AGivenDurationAbove0OverridesTheConfiguredOne(float given, float seconds)
    {
        UseConfig();

        var play = transition.Play(0, false, 0f, given, false, false);
        StepUntilFramesShow();
        var frames = StepWhileFramesShow();
        Finish(play);

        // The frames, then half a second of fade.
        Assert.InRange(frames, (int)((seconds + 0.5f) * 60f) - 2, (int)((seconds + 0.5f) * 60f) + 2);
    }

    [Fact]
    public void ACancelDuringTheFadeInBlacksOutAtOnceButTheAnimationRunsItsWholeTime()
    {
        UseConfig();
        using var cancel = new CancellationTokenSource();

        var play = transition.Play(0, true, 1f, 1f, false, false, cancel.Token);
        Step(10);
        // Ten frames into a one-second fade the background must be partly visible, so the cancel
        // really falls inside the fade.
        Assert.InRange(Background.Color.A, 0.05f, 0.5f);
        cancel.Cancel();
        Step(1);
        Assert.Equal(1f, Background.Color.A);

        // A second of frames, and the cancelled fade-out takes no time.
        StepUntilFramesShow();
        var frames = StepWhileFramesShow();
        Finish(play);
        Assert.InRange(frames, 59, 62);
        // No fade-out was chained, so the transition still counts as playing and the background
        // goes on covering the screen after the task has ended.
        Assert.True(transition.IsPlaying);
        Assert.True(Background.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Without a background the chained fade-out is skipped and the transition stays playing. With
    /// one, the task ends before the fade when it is not awaited, and after it when it is.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void TheChainedFadeOutRunsOnlyWithTheBackgroundAndIsAwaitedOnlyWhenAsked(bool bgFade, bool awaitFadeOut, bool playingAtEnd)
    {
        UseConfig();

        var play = transition.Play(0, bgFade, 0.5f, 0.5f, true, awaitFadeOut);
        Finish(play);

        Assert.Equal(playingAtEnd, transition.IsPlaying);
        Assert.Equal(bgFade && playingAtEnd, Background.GameObject.ActiveSelf);
        // Gives a fade-out that nobody awaited time to finish before the final state is checked.
        Step(62);
        Assert.Equal(!bgFade, transition.IsPlaying);
        Assert.False(Background.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With a null configuration, or an entry without sprites, Play must return a completed task
    /// before any frame is stepped, although a background fade was asked for.
    /// </summary>
    [Fact]
    public void WithoutConfigurationOrFramesNothingShowsAndNothingStaysPlaying()
    {
        transition.Config = null;
        var play = transition.Play(0, true, 1f, -1f, false, false);
        Assert.True(play.IsCompleted);
        Assert.False(transition.IsPlaying);

        transition.Config = new TransitionAnimConfig();
        transition.Config.AnimDatas.Add(0, new AnimData());
        play = transition.Play(-1, true, 1f, -1f, false, false);
        Assert.True(play.IsCompleted);
        Assert.False(transition.IsPlaying);
        Assert.False(Background.GameObject.ActiveSelf);
        Assert.False(AnimImage.GameObject.ActiveSelf);
    }

    private void UseConfig()
    {
        var config = new TransitionAnimConfig { TransitionDuration = 3f, AnimFrequency = 0.5f };
        for (var key = 0; key < 3; key++)
        {
            // The entries differ only in position, so the position of the image tells which one
            // was picked.
            config.AnimDatas.Add(key, new AnimData { Sprites = Frames.ToList(), Position = new Vector2(10f * key, 20f * key) });
        }
        transition.Config = config;
        transition.RandomIndex = count =>
        {
            asked.Add(count);
            return 1;
        };
    }

    private void Step(int frames) => engine.Step(frames);

    // The frames load off the frame thread before the first one shows.
    private void StepUntilFramesShow()
    {
        // The limit turns frames that never load into a failed assertion instead of an endless
        // loop.
        for (var i = 0; i < 2000 && !AnimImage.GameObject.ActiveSelf; i++)
        {
            engine.Step();
        }
        Assert.True(AnimImage.GameObject.ActiveSelf);
    }

    // Frames stepped until the animation image went.
    private int StepWhileFramesShow()
    {
        var frames = 0;
        // An image that never goes away ends the loop at 2000, far outside any range the callers
        // accept.
        while (AnimImage.GameObject.ActiveSelf && frames < 2000)
        {
            engine.Step();
            frames++;
        }
        return frames;
    }

    // Frames stepped until the task ended.
    private int Finish(Task task)
    {
        var frames = 0;
        while (!task.IsCompleted && frames < 2000)
        {
            engine.Step();
            frames++;
        }
        engine.Run(task);
        return frames;
    }
}
