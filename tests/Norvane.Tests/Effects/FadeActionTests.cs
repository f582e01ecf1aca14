/*
 * Plays, clicks through, skips and steps back over a FadeAction, and checks the fader's alpha and
 * the events fired. The constructor records four interface and input events in fired, Load puts
 * the action between blank steps and clears that record, and PlayOut steps frames until the action
 * is over. In the expected strings 1 hides the interface, 2 restores it, 18 enables input and 19
 * disables it. Timings count 60 frames to the second; channel 0 is the plain fader and channel 1
 * the directional one.
 */
using BrisalNovel.Actions.Effects;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.UI;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Tests.Story;

namespace Norvane.Tests.Effects;

/// <summary>Screen fades of the story on the persistent scene's two faders: timing, holds, clicks, fast-forward and rewind.</summary>
public sealed class FadeActionTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly List<string> fired = new();

    public FadeActionTests()
    {
        var events = story.Scope.Container.Resolve<EventManager>();
        foreach (var id in new[] { EventEnum.Hide_All_UI, EventEnum.Restore_All_UI, EventEnum.Input_Enabled, EventEnum.Input_Disabled })
        {
            // Ids are recorded as numbers in firing order, with a "!" for an event that carries
            // arguments. The expected strings have none, so an argument would fail them.
            events.Bind(id, args => fired.Add($"{(int)id}{(args.Count > 0 ? "!" : "")}"));
        }
    }

    public void Dispose() => story.Dispose();

    private static ScreenFader Fader(int channel) => EngineHost.World.FindObjectsOfType<ScreenFader>().Single(f => f.ChannelId == channel);

    private string Fired => string.Join(" ", fired);

    // The fade between two blank steps, so that it can be played, skipped over and stepped back over; the move onto it is left to the test.
    private FadeAction Load(FadeAction fade)
    {
        fade.Name = fade.Guid = "fade";
        story.Load(StoryFixture.Play("s", StoryFixture.Blank("b0"), fade, StoryFixture.Blank("b1"), StoryFixture.Blank("end")));
        story.Next();
        // Drops whatever loading and the first move fired, so that Fired holds only what the test
        // itself causes.
        fired.Clear();
        return fade;
    }

    // Frames stepped until the action is over, with the fader's alpha after each.
    private List<float> PlayOut(FadeAction fade, int channel = 0)
    {
        var alphas = new List<float>();
        // The cap keeps a fade that never ends from looping for ever.
        while (fade.IsPlaying && alphas.Count < 1000)
        {
            story.Engine.Step();
            alphas.Add(Fader(channel).Alpha);
        }
        return alphas;
    }

    /// <summary>
    /// One second of cover and one of uncover make 60 + 60 = 120 frames; a hold of 1 s adds 60 for
    /// 180, and a negative hold counts as none.
    /// </summary>
    [Theory]
    [InlineData(-1f, 120)]
    [InlineData(0f, 120)]
    [InlineData(1f, 180)]
    public void AFadeCoversOverASecondOnItsCurveHoldsThenUncoversAndRestoresTheInterfaceAndInput(float hold, int frames)
    {
        var fade = Load(new FadeAction { ElapseSeconds = hold });

        story.Next();
        Assert.Equal("1 19", Fired);
        var alphas = PlayOut(fade);

        // Ease-in cubic: an eighth of the way at half time; covered from 1 s until the hold is over.
        Assert.Equal(0.125f, alphas[29], 2);
        // With a hold of 1 s the slice runs from index 59 to 119, the whole hold; without one it
        // is the single covered frame at index 59.
        Assert.All(alphas[59..(frames - 60)], a => Assert.True(a > 0.999f, $"{a}"));
        Assert.InRange(alphas.Count, frames, frames + 1);
        Assert.Equal(0f, alphas[^1]);
        Assert.Equal("1 19 2 18", Fired);
        Assert.Equal(0f, Fader(1).Alpha);
    }

    [Fact]
    public void TheCoverOnTheInterfaceFollowsItsFaderAndTheDirectionalOneSlidesInFromTheLeft()
    {
        var plain = Fader(0).GetComponent<CanvasGroup>()!;
        var directional = (RectTransform)Fader(1).Transform;
        var width = directional.Size.X;
        Assert.True(width > 0f);
        Assert.Equal((0f, 0f), (plain.Alpha, directional.GetComponent<CanvasGroup>()!.Alpha));

        // One info serves both halves, so the cover slides from -width to 0 and the uncover goes
        // back to -width. The linear curve puts half time at half the way, -width / 2.
        var info = new FadeAction.FadeInfo { FadeMode = FadeAction.FadeModes.FadeDirectional, TweenCurve = TweenCurve.Linear };
        var fade = Load(new FadeAction { FadeInInfo = info, FadeOutInfo = info, ElapseSeconds = 1f });
        story.Next();
        story.Engine.Step(30);
        Assert.Equal(-width / 2f, directional.AnchoredPosition.X, 1);
        Assert.Equal(1f, directional.GetComponent<CanvasGroup>()!.Alpha);
        story.Engine.Step(30);
        Assert.Equal(0f, directional.AnchoredPosition.X, 1);
        // The plain fader on channel 0 is not moved by a fade of channel 1.
        Assert.Equal(0f, Fader(0).Alpha);
        PlayOut(fade, 1);
        Assert.Equal(-width, directional.AnchoredPosition.X, 1);

        Fader(0).Alpha = 0.4f;
        Assert.Equal(0.4f, plain.Alpha);
    }

    [Fact]
    public void AClickDuringTheCoverJumpsToCoveredAndEndsWithoutUncoveringOrRestoring()
    {
        var fade = Load(new FadeAction { ElapseSeconds = 2f });
        story.Next();
        story.Engine.Step(20);

        Assert.Equal(Stage.ReceiptType.SkipToEnd, story.Next());
        Assert.Equal(1f, Fader(0).Alpha);
        // 300 frames outlast the 2 s hold and a full uncover, 180 together, so an uncover still to
        // come would have shown.
        story.Engine.Step(300);
        Assert.False(fade.IsPlaying);
        Assert.Equal(1f, Fader(0).Alpha);
        Assert.Equal("1 19", Fired);
    }

    [Fact]
    public void AClickDuringTheUncoverJumpsToUncoveredAndStillRestores()
    {
        var fade = Load(new FadeAction());
        story.Next();
        // The 60 frames of the cover and 20 of the uncover, so the click falls in the second half.
        story.Engine.Step(80);
        Assert.InRange(Fader(0).Alpha, 0.1f, 0.99f);

        Assert.Equal(Stage.ReceiptType.SkipToEnd, story.Next());
        story.Engine.Step();
        Assert.False(fade.IsPlaying);
        Assert.Equal(0f, Fader(0).Alpha);
        Assert.Equal("1 19 2 18", Fired);
    }

    [Fact]
    public void ALoneCoverLeavesTheScreenCoveredAtItsEndValue()
    {
        var fade = Load(new FadeAction { FadeOut = false, ElapseSeconds = 3f });
        story.Next();
        var alphas = PlayOut(fade);

        // 60 frames are the cover alone: the 3 s hold is not waited for when no uncover follows.
        Assert.InRange(alphas.Count, 60, 61);
        Assert.Equal(1f, Fader(0).Alpha);
        Assert.Equal("1 19", Fired);
    }

    /// <summary>
    /// An alpha of 0.3 is neither end of a fade, so a skip that touches the fader shows. A cover
    /// with its uncover fires nothing and moves nothing, while a lone half puts its end value and
    /// its events in place.
    /// </summary>
    public static TheoryData<bool, bool, float, float, string> FastForwards => new()
    {
        // fade in, fade out, alpha before, alpha after, events
        { true, true, 0.3f, 0.3f, "" },
        { false, false, 0.3f, 0.3f, "" },
        { true, false, 0.3f, 1f, "1 19" },
        { false, true, 0.3f, 0f, "2 18" },
    };

    [Theory]
    [MemberData(nameof(FastForwards))]
    public void SkippingPutsOnlyALoneFadesEndInPlace(bool fadeIn, bool fadeOut, float before, float after, string events)
    {
        Load(new FadeAction { FadeIn = fadeIn, FadeOut = fadeOut });
        Fader(0).Alpha = before;

        story.Next(Stage.MoveNextType.PlayerSkip);
        story.Engine.Step();

        Assert.Equal(after, Fader(0).Alpha);
        Assert.Equal(events, Fired);
    }

    [Fact]
    public void SkippingALoneCoverOfTheDirectionalFaderCoversOnlyThatOne()
    {
        Load(new FadeAction { FadeOut = false, FadeInInfo = new FadeAction.FadeInfo { FadeMode = FadeAction.FadeModes.FadeDirectional } });

        story.Next(Stage.MoveNextType.PlayerSkip);

        Assert.Equal((0f, 1f), (Fader(0).Alpha, Fader(1).Alpha));
    }

    /// <summary>
    /// Each half is answered by its opposite: a cover's 1 19 by 2 18, an uncover's 2 18 by 1 19.
    /// With both, the cover's answer comes first.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string> Rewinds => new()
    {
        // fade in, fade out, hide UI and restore UI, disable and restore input, events
        { true, true, true, true, "2 18 1 19" },
        { true, false, true, true, "2 18" },
        { false, true, true, true, "1 19" },
        { true, true, false, true, "18 19" },
        { true, true, true, false, "2 1" },
    };

    [Theory]
    [MemberData(nameof(Rewinds))]
    public void SteppingBackOnlyBalancesTheInterfaceAndInputAndLeavesTheFader(bool fadeIn, bool fadeOut, bool ui, bool input, string events)
    {
        var fade = Load(new FadeAction { FadeIn = fadeIn, FadeOut = fadeOut, HideUI = ui, RestoreUI = ui, DisableInput = input, RestoreInput = input });
        // The action has to be passed before it can be stepped back over. The alpha of 0.6 is set
        // only afterwards, to show that the rewind writes nothing to the fader.
        story.Next(Stage.MoveNextType.PlayerSkip);
        Fader(0).Alpha = 0.6f;
        fired.Clear();

        story.Back();

        Assert.Equal(events, Fired);
        Assert.Equal(0.6f, Fader(0).Alpha);
        Assert.False(fade.IsPlaying);
    }
}
