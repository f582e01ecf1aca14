/*
 * Checks how a program, the run of actions up to a break, is entered, timed, cut short and left.
 * Probe actions write their verbs with the frame number to a journal, and the tests compare those
 * frames with the one on which the step was made. Next starts a program, while Engine.Step makes
 * time pass at 60 frames a second. Pauses divide a program into groups, and most cases concern
 * when the next group may start.
 */
using BrisalNovel.Actions.Flow;
using Norvane.Engine;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

public sealed class ProgramTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void PausesSplitAProgramIntoTimedGroups()
    {
        var pause = new PauseAction { Name = "pause", PauseDuration = 2f };
        var hold = new HoldingPauseAction { Name = "hold" };
        story.Load(StoryFixture.Play("S",
            story.Probe("sound"), pause, story.Probe("sprite", playSeconds: 1f), hold, story.Probe("line", isBreak: true), StoryFixture.Blank()));

        story.Next();
        var start = EngineHost.Clock.FrameCount;
        story.Engine.Step(200);

        var program = story.Stage.CurrentTrack.CurrentProgram!;
        // A group is keyed by the pause that opens it; the first has none and prints as "-".
        Assert.Equal(
            new[] { "-: sound", "pause: sprite", "hold: line" },
            program.Sequences.Select(s => $"{s.Key?.Name ?? "-"}: {string.Join(" ", s.List.Select(a => a.Name))}"));
        Assert.Equal(start, story.FrameOf("sound", "play"));
        // The sprite starts 2 s after the sound started; the line when the sprite's play has ended.
        Assert.Equal(start + 120, story.FrameOf("sprite", "play"));
        // Two seconds of pause are 120 frames, and the sprite's one second adds 60. The holding
        // pause has no duration set and adds nothing.
        Assert.Equal(start + 180, story.FrameOf("line", "play"));
        Assert.True(pause.Completed);
        Assert.Contains(("after Pause delay", Norvane.Engine.Logging.LogLevel.Log), story.Log);
    }

    /// <summary>
    /// When the previous group takes no time, the next starts at once, even with a hold of 3 s.
    /// Otherwise the times add up: 3 s and 1 s are 240 frames. A negative hold adds nothing,
    /// leaving 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0)]
    [InlineData(3f, 1f, 240)]
    [InlineData(3f, -1f, 180)]
    public void AHoldingPauseWaitsForThePreviousGroupAndThenItsDuration(float previousSeconds, float holdSeconds, int frames)
    {
        story.Load(StoryFixture.Play("S",
            story.Probe("fade", playSeconds: previousSeconds), new HoldingPauseAction { PauseDuration = holdSeconds }, story.Probe("next", isBreak: true)));

        story.Next();
        var start = EngineHost.Clock.FrameCount;
        story.Engine.Step(300);

        Assert.Equal(start + frames, story.FrameOf("next", "play"));
    }

    [Fact]
    public void AClickDuringAPauseStartsTheRestFastForwarded()
    {
        var pause = new PauseAction { PauseDuration = 2f, Delay = 1f };
        story.Load(StoryFixture.Play("S", pause, story.Probe("after", isBreak: true), StoryFixture.Blank()));
        story.Next();
        var start = EngineHost.Clock.FrameCount;

        // Frame 90 is 1.5 s in, well within the 1 s delay plus 2 s pause.
        story.Engine.Step(90);
        Assert.True(story.Stage.CurrentTrack.IsPlaying);
        Assert.Equal(Stage.ReceiptType.SkipToEnd, story.Next());

        Assert.Equal(new[] { "enter", "ff" }, story.VerbsOf("after"));
        Assert.True(pause.Completed);
        // The remaining group runs on the very frame of the click, and the log entry for a pause
        // that ran out is absent.
        Assert.Equal(start + 90, story.FrameOf("after", "ff"));
        Assert.DoesNotContain(("after Pause delay", Norvane.Engine.Logging.LogLevel.Log), story.Log);
    }

    [Fact]
    public void APauseWithoutDurationStartsItsGroupAtOnce()
    {
        story.Load(StoryFixture.Play("S", story.Probe("a"), new PauseAction(), story.Probe("b", isBreak: true)));

        story.Next();

        Assert.Equal(story.FrameOf("a", "play"), story.FrameOf("b", "play"));
    }

    [Fact]
    public void AProgramIsEnteredOnceAndExitedOncePerVisit()
    {
        story.Load(StoryFixture.Play("S", story.Probe("one", isBreak: true), story.Probe("two", isBreak: true), StoryFixture.Blank()));
        story.Next();
        story.Next();
        story.Back();
        var program = story.Stage.CurrentTrack.CurrentProgram!;

        // The first "exit" in the journal comes from the second Next, which left "one"; the other
        // comes from this call.
        program.Exit();
        program.Exit();

        // Entered twice (forward, then back onto it), its enter step ran the first time only; of the two exits
        // after the second entry only the first counts.
        Assert.Equal(new[] { "enter", "play", "played", "exit", "exit" }, story.VerbsOf("one"));
    }

    [Fact]
    public void AReplayCancelsWhatStillRanOnTheOldSource()
    {
        var sound = story.Probe("sound", playSeconds: 5f);
        story.View.RevealSeconds = 0f;
        story.Load(StoryFixture.Play("S", sound, story.Line("L", "one\ntwo"), StoryFixture.Blank()));
        story.Next();
        // Kept before the second step, which replays the program for part "two" and cancels this
        // source.
        var first = sound.LastSource!;

        story.Next();

        Assert.True(first.IsCancellationRequested);
        // No frames have run, so the five seconds cannot have passed; the sound's play ended
        // because its wait was cancelled.
        Assert.Contains("played", story.VerbsOf("sound"));
    }
}
