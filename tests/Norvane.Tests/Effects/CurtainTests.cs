/*
 * Checks the curtain from two sides: the story action that fires its events and waits, and the
 * scene object that moves its panels when those events arrive. Both meet in the EventManager taken
 * from the story fixture, where the constructor also records each closing and opening event. Time
 * moves only through Engine.Step, so durations are counted in steps, 60 to the second.
 */
using BrisalNovel.Actions.Effects;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Tests.Story;

namespace Norvane.Tests.Effects;

/// <summary>The curtain action's events and waits, and the persistent scene's curtain closing, opening and skipping on them.</summary>
public sealed class CurtainTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly List<int> fired = new();
    private readonly EventManager events;

    public CurtainTests()
    {
        events = story.Scope.Container.Resolve<EventManager>();
        foreach (var id in new[] { EventEnum.Curtain_Fade_In, EventEnum.Curtain_Fade_Out })
        {
            events.Bind(id, _ => fired.Add((int)id));
        }
    }

    public void Dispose() => story.Dispose();

    /// <summary>
    /// Looked up afresh on each use; Single throws unless the world holds exactly one curtain.
    /// </summary>
    private static CurtainFade Curtain => EngineHost.World.FindObjectsOfType<CurtainFade>().Single();

    // The left panel's place: about -5.35 closed, -18 open.
    private static float Left => Curtain.Transform.Find("Left")!.LocalPosition.X;

    /// <summary>
    /// Closing takes 60 steps and opening 108, which is 1.8 seconds. With both flags set only the
    /// closing is announced and waited for; with neither, the action is over at once and the loop
    /// below is not entered.
    /// </summary>
    [Theory]
    [InlineData(true, true, "22", 60)]
    [InlineData(true, false, "22", 60)]
    [InlineData(false, true, "23", 108)]
    [InlineData(false, false, "", 0)]
    public void TheActionAnnouncesTheClosingElseTheOpeningAndWaitsItsWholeTimeThroughAClick(bool transIn, bool transOut, string announced, int frames)
    {
        var curtain = new CurtainTransitionAction { Name = "curtain", Guid = "curtain", TransIn = transIn, TransOut = transOut };
        story.Load(StoryFixture.Play("s", StoryFixture.Blank("b0"), curtain, StoryFixture.Blank("b1"), StoryFixture.Blank("end")));
        story.Next();

        story.Next();
        Assert.Equal(announced, string.Join(" ", fired));
        // The bound of 500 ends the loop if the action never finishes, and the range check then
        // fails.
        var count = 0;
        for (; curtain.IsPlaying && count < 500; count++)
        {
            if (count == 10)
            {
                // A click during the wait is answered with SkipToEnd, yet the count must still
                // reach the full time.
                Assert.Equal(Stage.ReceiptType.SkipToEnd, story.Next());
            }
            story.Engine.Step();
        }
        Assert.InRange(count, frames, frames + 1);

        // Skipping over it and stepping back announce nothing.
        fired.Clear();
        story.Back();
        story.Next(Stage.MoveNextType.PlayerSkip);
        Assert.Empty(fired);
    }

    [Fact]
    public void TheCurtainClosesInASecondAndOpensInOnePointEightSeconds()
    {
        Assert.All(Curtain.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(ScreenCovers.CurtainSprite, r.Sprite!.Name));
        Assert.Equal(-18f, Left, 2);

        events.Fire(EventEnum.Curtain_Fade_In);
        // Half of the closing, so the panel must be on its way; the next 31 steps take it one past
        // the 60 it needs.
        story.Engine.Step(30);
        Assert.InRange(Left, -17f, -6f);
        story.Engine.Step(31);
        Assert.Equal(-5.35f, Left, 2);
        Assert.Equal(5.35f, Curtain.Transform.Find("Right")!.LocalPosition.X, 2);

        events.Fire(EventEnum.Curtain_Fade_Out);
        // Still 8 steps short of the 108 for opening; the 9 that follow complete it.
        story.Engine.Step(100);
        Assert.InRange(Left, -17.99f, -6f);
        story.Engine.Step(9);
        Assert.Equal(-18f, Left, 2);
    }

    [Fact]
    public void TheOpeningSkipEndsTheOpeningAndTheClosingSkipEndsTheClosing()
    {
        events.Fire(EventEnum.Curtain_Fade_In);
        story.Engine.Step(20);
        // The skip events work crosswise to the movement under way: Fade_Out_Skip during a closing
        // puts the panels in the closed place at once, and Fade_In_Skip during an opening puts
        // them in the open place.
        events.Fire(EventEnum.Curtain_Fade_Out_Skip);
        Assert.Equal(-5.35f, Left, 2);

        events.Fire(EventEnum.Curtain_Fade_Out);
        story.Engine.Step(20);
        events.Fire(EventEnum.Curtain_Fade_In_Skip);
        Assert.Equal(-18f, Left, 2);
        // Longer than a whole opening, so a movement that was still running would show.
        story.Engine.Step(120);
        Assert.Equal(-18f, Left, 2);
    }

    /// <summary>
    /// The stage is unloaded once with the curtain fully closed, after 61 steps, and once in the
    /// middle of closing, after 20.
    /// </summary>
    [Theory]
    [InlineData(61)]
    [InlineData(20)]
    public void AStageThatUnloadsLeavesTheCurtainOpen(int framesClosing)
    {
        events.Fire(EventEnum.Curtain_Fade_In);
        story.Engine.Step(framesClosing);
        events.Fire(EventEnum.Unload_Stage);
        Assert.Equal(-18f, Left, 2);
        story.Engine.Step(120);
        Assert.Equal(-18f, Left, 2);
    }

    [Fact]
    public void ADisabledCurtainIgnoresItsEventsAndFollowsThemAgainOnceEnabled()
    {
        Curtain.Enabled = false;
        events.Fire(EventEnum.Curtain_Fade_In);
        // More than the 60 steps a closing takes, so a panel still at -18 has ignored the event
        // and is not merely late.
        story.Engine.Step(70);
        Assert.Equal(-18f, Left, 2);

        Curtain.Enabled = true;
        events.Fire(EventEnum.Curtain_Fade_In);
        story.Engine.Step(61);
        Assert.Equal(-5.35f, Left, 2);
    }
}
