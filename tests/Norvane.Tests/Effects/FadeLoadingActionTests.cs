/*
 * Runs the loading transition as a story action and checks its background and frames' image, along
 * with the interface and input events around them. The constructor resolves the container's
 * TransitionAnim and records four events by number: 1 hides the interface, 2 restores it, 18
 * enables input and 19 disables it. Load sets the action between blank steps with an empty record,
 * and PlayOut steps frames until the action ends.
 */
using System.Globalization;
using BrisalNovel.Actions.Effects;
using Norvane.Engine;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Tests.Story;

namespace Norvane.Tests.Effects;

/// <summary>The loading transition as a screenplay action: cover and uncover, a click before the uncover, fast-forward and rewind.</summary>
public sealed class FadeLoadingActionTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly List<string> fired = new();
    private readonly TransitionAnim transition;

    public FadeLoadingActionTests()
    {
        transition = story.Scope.Container.Resolve<TransitionAnim>();
        var events = story.Scope.Container.Resolve<EventManager>();
        foreach (var id in new[] { EventEnum.Hide_All_UI, EventEnum.Restore_All_UI, EventEnum.Input_Enabled, EventEnum.Input_Disabled })
        {
            events.Bind(id, _ => fired.Add(((int)id).ToString(CultureInfo.InvariantCulture)));
        }
    }

    public void Dispose() => story.Dispose();

    private string Fired => string.Join(" ", fired);

    private FadeLoadingAction Load(FadeLoadingAction loading)
    {
        loading.Name = loading.Guid = "loading";
        story.Load(StoryFixture.Play("s", StoryFixture.Blank("b0"), loading, StoryFixture.Blank("b1"), StoryFixture.Blank("end")));
        story.Next();
        // The action is now next in line; events fired on the way here are dropped so that they
        // don't count.
        fired.Clear();
        return loading;
    }

    // Frames until the action is over; the transition's frames load off the frame thread.
    private int PlayOut(FadeLoadingAction loading)
    {
        var frames = 0;
        for (; loading.IsPlaying && frames < 2000; frames++)
        {
            story.Engine.Step();
            // While work is off the frame thread, each step waits up to 20 ms for it to post back.
            // Otherwise the frames would race ahead of the loading and their count would mean
            // little.
            if (FrameTask.OffFrameCount > 0)
            {
                EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(20));
            }
        }
        return frames;
    }

    [Fact]
    public void CoveringAndUncoveringHidesAndLocksFirstAndRestoresOnceTheBackgroundHasGone()
    {
        var loading = Load(new FadeLoadingAction { AnimId = 0, TransitionDuration = 1f, FadeOut = true });
        story.Next();
        Assert.Equal("1 19", Fired);
        // These are the first 60 of about 3.5 s, or 210 frames, which leaves some 150 for PlayOut
        // to count.
        story.Engine.Step(60);
        Assert.Equal(1f, transition.Background!.Color.A);

        // 1 s of background, 1 s of frames, 0.5 s of the frames fading, 1 s of background again.
        Assert.InRange(PlayOut(loading), 140, 160);
        Assert.Equal("1 19 2 18", Fired);
        Assert.False(transition.IsPlaying);
        Assert.False(transition.Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void AClickBeforeTheUncoverLeavesTheScreenBlackTheInterfaceHiddenAndInputLocked()
    {
        var loading = Load(new FadeLoadingAction { AnimId = 0, TransitionDuration = 1f, FadeOut = true });
        story.Next();
        // Frame 10 of 60 is still in the cover, so the click ends it covered and the uncover never
        // comes.
        story.Engine.Step(10);

        Assert.Equal(Stage.ReceiptType.SkipToEnd, story.Next());
        Assert.Equal(1f, transition.Background!.Color.A);
        PlayOut(loading);

        Assert.Equal("1 19", Fired);
        Assert.True(transition.IsPlaying);
        Assert.True(transition.Background.GameObject.ActiveSelf);
        // The click left the background up, so a fade-out of no length takes it away before
        // teardown.
        story.Engine.Run(transition.BackgroundFadeOut(0f));
    }

    /// <summary>
    /// With both halves or neither nothing changes, and the background stays hidden in its starting
    /// black. A lone uncover also leaves it hidden but with alpha 0, which tells the two outcomes
    /// apart.
    /// </summary>
    public static TheoryData<bool, bool, string, bool, Color> FastForwards => new()
    {
        // fade in, fade out, events, background shown, background colour
        { true, true, "", false, Color.Black },
        { false, false, "", false, Color.Black },
        { true, false, "1 19", true, new Color(0f, 0f, 0f, 1f) },
        { false, true, "2 18", false, new Color(0f, 0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(FastForwards))]
    public void SkippingPutsALoneCoverOrUncoverInPlaceAndLeavesTheFramesImageHidden(bool fadeIn, bool fadeOut, string events, bool shown, Color colour)
    {
        Load(new FadeLoadingAction { FadeIn = fadeIn, FadeOut = fadeOut });

        story.Next(Stage.MoveNextType.PlayerSkip);

        Assert.Equal(events, Fired);
        Assert.Equal((shown, colour), (transition.Background!.GameObject.ActiveSelf, transition.Background.Color));
        // After an animation the frames' image has no sprite: shown, it would be a plain white box.
        Assert.False(transition.AnimImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SkippingALoneCoverWhileATransitionRunsLeavesItsImagesAlone()
    {
        var play = transition.Play(0, true, 1f, 0.5f, false, false);
        story.Engine.Step(30);
        // A skipped lone cover otherwise sets the background to alpha 1. The alpha read here, 30
        // frames into a transition started directly, must be kept instead.
        var alpha = transition.Background!.Color.A;
        Load(new FadeLoadingAction());

        story.Next(Stage.MoveNextType.PlayerSkip);

        Assert.Equal("1 19", Fired);
        Assert.Equal(alpha, transition.Background.Color.A, 1);
        story.Engine.Run(play);
        story.Engine.Run(transition.BackgroundFadeOut(0f));
    }

    /// <summary>
    /// Each half is answered by its opposite, the cover's 1 19 by 2 18 and the uncover's 2 18 by 1
    /// 19. With both, the cover's answer comes first.
    /// </summary>
    [Theory]
    [InlineData(true, true, "2 18 1 19")]
    [InlineData(true, false, "2 18")]
    [InlineData(false, true, "1 19")]
    public void SteppingBackBalancesTheInterfaceAndInputOnly(bool fadeIn, bool fadeOut, string events)
    {
        Load(new FadeLoadingAction { FadeIn = fadeIn, FadeOut = fadeOut });
        story.Next(Stage.MoveNextType.PlayerSkip);
        // Read after the skip, which for a lone cover shows the background; going back must not
        // hide it again.
        var background = transition.Background!.GameObject.ActiveSelf;
        fired.Clear();

        story.Back();

        Assert.Equal(events, Fired);
        Assert.Equal(background, transition.Background.GameObject.ActiveSelf);
    }
}
