/*
 * Changes the colours of the plain and the directional screen fader, by story actions and by
 * events fired directly, and reads them back from each listener's image. A change sets a colour
 * and stepping back returns to the one before it, so the first test walks from black to blue to
 * white and back again. The other tests check that the two faders keep apart and that a disabled
 * listener ignores changes.
 */
using BrisalNovel.Actions.Effects;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module.Event;
using Norvane.Tests.Story;

namespace Norvane.Tests.Effects;

/// <summary>Colour changes of the two screen faders through the story and their stack of earlier colours.</summary>
public sealed class FadeColorTests : IDisposable
{
    private static readonly Color Blue = new(0.04f, 0.09f, 0.3f);
    private static readonly Color White = new(1f, 1f, 1f);

    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    /// <summary>
    /// Single throws unless exactly one listener of the type exists, so the tests also rely on the
    /// scene having one for each fader.
    /// </summary>
    private static FaderColorChangeListener Listener(FaderColorChangeListener.FaderTypes type) =>
        EngineHost.World.FindObjectsOfType<FaderColorChangeListener>().Single(l => l.FaderType == type);

    private static Color Plain => Listener(FaderColorChangeListener.FaderTypes.FadeInOut).Image!.Color;

    private static Color Directional => Listener(FaderColorChangeListener.FaderTypes.FadeDirectional).Image!.Color;

    [Fact]
    public void TwoChangesSteppedBackOverReturnThePlainFaderToItsFirstColourAndAnotherRestoreKeepsIt()
    {
        story.Load(StoryFixture.Play("s",
            StoryFixture.Blank("b0"),
            new FadeColorAction { Name = "blue", Guid = "blue", Color = Blue },
            StoryFixture.Blank("b1"),
            new FadeColorAction { Name = "white", Guid = "white", Color = White },
            StoryFixture.Blank("b2"),
            StoryFixture.Blank("end")));
        story.Next();
        Assert.Equal(Color.Black, Plain);

        // Each change shares its program with the blank step after it.
        story.Next();
        Assert.Equal(Blue, Plain);
        story.Next();
        Assert.Equal(White, Plain);
        Assert.Equal(Color.Black, Directional);

        story.Back();
        Assert.Equal(Blue, Plain);
        story.Back();
        Assert.Equal(Color.Black, Plain);

        // The last argument, true, asks for a restore and not a change: white is passed along, but
        // black stays, as no earlier colour is left to return to.
        story.Scope.Container.Resolve<EventManager>().Fire(EventEnum.Fade_Color_Change, White, true);
        Assert.Equal(Color.Black, Plain);
    }

    [Fact]
    public void TheDirectionalModeChangesOnlyTheDirectionalFaderAndSkippingChangesItToo()
    {
        story.Load(StoryFixture.Play("s",
            StoryFixture.Blank("b0"),
            new FadeColorAction { Name = "blue", Guid = "blue", FadeMode = FadeColorAction.FadeModes.FadeDirectional, Color = Blue },
            StoryFixture.Blank("b1"),
            StoryFixture.Blank("end")));
        story.Next();

        // One skipping move passes the action, and going back must undo it just as after a normal
        // play.
        story.Next(Norvane.Scripts.Module.Stage.Stage.MoveNextType.PlayerSkip);
        Assert.Equal((Color.Black, Blue), (Plain, Directional));
        story.Back();
        Assert.Equal((Color.Black, Color.Black), (Plain, Directional));
    }

    [Fact]
    public void ADisabledListenerIgnoresChangesAndBindsAgainWhenEnabled()
    {
        var listener = Listener(FaderColorChangeListener.FaderTypes.FadeInOut);
        var events = story.Scope.Container.Resolve<EventManager>();

        listener.Enabled = false;
        events.Fire(EventEnum.Fade_Color_Change, Blue, false);
        Assert.Equal(Color.Black, Plain);

        listener.Enabled = true;
        // A frame passes between enabling and the next event, giving the listener its chance to
        // bind again.
        story.Engine.Step();
        events.Fire(EventEnum.Fade_Color_Change, Blue, false);
        Assert.Equal(Blue, Plain);
    }
}
