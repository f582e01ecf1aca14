/*
 * Runs the camera and room light actions against the engine objects of the first scene and steps
 * frames by hand, so timing is checked to the frame. Each action is injected and entered by
 * Performing and then driven through Play, FastForward and Rewind as the test needs. Play and
 * FastForward remember the state they replace, and Rewind puts that state back. Cancelling the
 * source handed to Play stands for a player's click: tweens jump to their end, while a camera
 * impulse runs on. The scene keeps its state between actions, so later steps of a test build on
 * earlier ones.
 */
using System.Numerics;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Effects;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Story;

/// <summary>The camera's clear colour, impulses, noise and the room light on the first scene's camera rig and light.</summary>
public sealed class CameraLightActionTests : IDisposable
{
    /// <summary>
    /// Frames in one second of stepped time; the frame counts below are derived from it.
    /// </summary>
    private const int Second = 60;
    private static readonly Color Dusk = new(0.1f, 0.2f, 0.3f);

    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    private static Camera MainCamera => Camera.Main!;

    /// <summary>
    /// Looked up on each read, like Room below, so the assertions see the live component and not a
    /// saved copy.
    /// </summary>
    private CameraNoise Noise => story.Scope.VirtualCamera!.GetComponent<CameraNoise>()!;

    private static GlobalLight2D Room => GameObject.FindWithTag(LightGlobalRoomColorAction.LightRoomTag)!.GetComponent<GlobalLight2D>()!;

    // Injected and entered as the story player would on the first entry of its program.
    private T Performing<T>(T action) where T : ActionBase
    {
        // The stage must exist before the action is injected, and OnEnter has to run before the
        // first Play or FastForward.
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        story.Container.Inject(action);
        action.OnEnter();
        return action;
    }

    [Fact]
    public void TheBackgroundColourIsSetByPlayAndFastForwardAndRewindRestoresTheColourItReplaced()
    {
        var before = MainCamera.BackgroundColor;
        var action = Performing(new CameraBackgroundColorAction { BackgroundColor = Dusk });

        Assert.True(action.Play(null).IsCompletedSuccessfully);
        Assert.Equal(Dusk, MainCamera.BackgroundColor);
        action.Rewind();
        Assert.Equal(before, MainCamera.BackgroundColor);

        // Another starting colour for the second round, to show that FastForward records the
        // colour anew. A value kept from the Play above would bring back the first one.
        MainCamera.BackgroundColor = Color.White;
        story.Settle(action.FastForward());
        Assert.Equal(Dusk, MainCamera.BackgroundColor);
        action.Rewind();
        Assert.Equal(Color.White, MainCamera.BackgroundColor);
    }

    [Fact]
    public void AnImpulseShakesTheCameraAndItsPlayLastsTheEnvelopeEvenWhenClicked()
    {
        // Without a definition there is no envelope, so the duration is 0 and Play is complete on
        // return.
        var empty = Performing(new CameraImpulseAction { Velocity = Vector3.UnitX });
        Assert.Equal(0f, empty.ActionDuration);
        Assert.True(empty.Play(null).IsCompletedSuccessfully);

        var definition = new ImpulseDefinition(Attack: 0.05f, Sustain: 0.1f, Decay: 0.35f);
        var action = Performing(new CameraImpulseAction { ImpulseDefinition = definition, Velocity = new Vector3(0.5f, 0f, 0f) });
        // The duration is the sum of the envelope: 0.05 + 0.1 + 0.35 = 0.5 seconds, which is 30
        // frames. The last argument is a number of decimals, not a tolerance.
        Assert.Equal(0.5f, action.ActionDuration, 4);
        var rest = MainCamera.Transform.LocalPosition;
        using var cts = new CancellationTokenSource();
        var play = action.Play(cts);
        story.Engine.Step(6);
        Assert.NotEqual(rest, MainCamera.Transform.LocalPosition);

        cts.Cancel();
        // 22 more frames make 28 of the 30. The click at frame 6 has not shortened the play, and
        // the three frames that follow carry it past its end.
        story.Engine.Step(Second / 2 - 8);
        Assert.False(play.IsCompleted);
        story.Engine.Step(3);
        Assert.True(play.IsCompletedSuccessfully);
        // One further frame lets the camera settle at its rest position after the play has ended.
        story.Engine.Step();
        Assert.Equal(rest, MainCamera.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false, Second / 5 + 1)]
    [InlineData(true, 0)]
    public void ANoiseTweenFromZeroStartsAtZeroGainsAndReachesItsTargetsAfterItsTimeOrAtOnceOnAClick(bool click, int frames)
    {
        // Gains that differ from both zero and the targets, so a tween starting from the current
        // values would be noticed.
        Noise.Enabled = true;
        Noise.AmplitudeGain = 3f;
        Noise.FrequencyGain = 4f;
        var action = Performing(new CameraNoiseAction { AmplitudeGain = 1.5f, FrequencyGain = 2f, TweenFromZero = true });
        using var cts = new CancellationTokenSource();

        // Play does not wait for the gain tween: its task is complete while the gains are still at
        // zero. The source stays tied to the tween, so cancelling it later still has an effect.
        Assert.True(action.Play(cts).IsCompletedSuccessfully);
        Assert.Equal((0f, 0f), (Noise.AmplitudeGain, Noise.FrequencyGain));
        if (click)
        {
            cts.Cancel();
        }
        // Without a click, 60 / 5 + 1 = 13 frames pass, which is 0.2 seconds and one frame more.
        // With a click no frame passes, so the cancellation alone has to set the targets.
        story.Engine.Step(frames);

        Assert.True(Noise.Enabled);
        Assert.Equal((1.5f, 2f), (Noise.AmplitudeGain, Noise.FrequencyGain));
    }

    [Fact]
    public void NoiseFastForwardSetsTheGainsAtOnceAndRewindRestoresTheFlagAndBothGains()
    {
        var enable = Performing(new CameraNoiseAction { AmplitudeGain = 1.5f, FrequencyGain = 2f });
        story.Settle(enable.FastForward());
        Assert.True(Noise.Enabled);
        Assert.Equal((1.5f, 2f), (Noise.AmplitudeGain, Noise.FrequencyGain));
        enable.Rewind();
        Assert.False(Noise.Enabled);
        // The noise was off with both gains at 1 before the fast-forward; Rewind has to restore
        // the flag as well as the numbers.
        Assert.Equal((1f, 1f), (Noise.AmplitudeGain, Noise.FrequencyGain));

        // A disable rewound switches a noise that was on back on, with its gains.
        Noise.Enabled = true;
        Noise.AmplitudeGain = 2f;
        Noise.FrequencyGain = 3f;
        var disable = Performing(new CameraNoiseAction { Operation = CameraNoiseAction.Operations.Disable, AmplitudeGain = 0f });
        Assert.True(disable.Play(null).IsCompletedSuccessfully);
        Assert.False(Noise.Enabled);
        disable.Rewind();
        Assert.True(Noise.Enabled);
        Assert.Equal((2f, 3f), (Noise.AmplitudeGain, Noise.FrequencyGain));

        // Stepped back before its gain tween ends, the tween does not carry the gains on.
        var tweened = Performing(new CameraNoiseAction { AmplitudeGain = 5f, FrequencyGain = 5f });
        tweened.Play(null);
        story.Engine.Step(3);
        tweened.Rewind();
        // Thirty frames is well past the 13 after which the tween test above finds its targets
        // reached, so a tween left running would have moved the gains to 5.
        story.Engine.Step(Second / 2);
        Assert.Equal((2f, 3f), (Noise.AmplitudeGain, Noise.FrequencyGain));
    }

    [Fact]
    public void TheRoomColourIsSetAtOnceOrOverTimeAndAClickCompletesTheTween()
    {
        // No display mode is given, and the default sets the colour at once with a duration of 0.
        var instant = Performing(new LightGlobalRoomColorAction { Color = Dusk });
        Assert.Equal(0f, instant.ActionDuration);
        Assert.True(instant.Play(null).IsCompletedSuccessfully);
        Assert.Equal(Dusk, Room.RoomColor);
        instant.Rewind();
        Assert.Equal(Color.White, Room.RoomColor);

        var overtime = Performing(new LightGlobalRoomColorAction { Color = Color.Black, DisplayMode = LightGlobalRoomColorAction.DisplayModes.Overtime, Duration = 2f });
        Assert.Equal(2f, overtime.ActionDuration);
        using var cts = new CancellationTokenSource();
        var play = overtime.Play(cts);
        story.Engine.Step(Second);
        // One of two seconds from white to black leaves red near 0.5; the third argument is a
        // tolerance here.
        Assert.Equal(0.5f, Room.RoomColor.R, 0.02f);
        Assert.False(play.IsCompleted);
        // No frame is stepped after the cancellation, so the tween has to finish inside this call.
        cts.Cancel();
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(Color.Black, Room.RoomColor);
    }

    [Fact]
    public void ALightActionReplayedMidTweenCompletesItsOldTweenAndRemembersTheMidTweenColour()
    {
        var action = Performing(new LightGlobalRoomColorAction { Color = Color.Black, DisplayMode = LightGlobalRoomColorAction.DisplayModes.Overtime, Duration = 1f });
        var first = action.Play(null);
        story.Engine.Step(Second / 2);
        var middle = Room.RoomColor;

        // The second Play finishes the first tween, which turns the light black. The mid-tween
        // colour has to be remembered before that happens, or Rewind would return to black instead
        // of about 0.5.
        var second = action.Play(null);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(Color.Black, Room.RoomColor);
        story.Settle(second);
        action.Rewind();
        Assert.Equal(middle, Room.RoomColor);
        Assert.Equal(0.5f, middle.R, 0.02f);
    }

    [Fact]
    public void WithoutAnObjectTaggedForTheRoomLightTheLightActionDoesNothing()
    {
        // Held in a local because the Room property searches by tag and would find nothing once
        // the tag is changed.
        var room = Room;
        room.GameObject.Tag = "Untagged";
        var action = Performing(new LightGlobalRoomColorAction { Color = Dusk });

        Assert.False(action.Valid);
        Assert.True(action.Play(null).IsCompletedSuccessfully);
        story.Settle(action.FastForward());
        action.Rewind();
        Assert.Equal(Color.White, room.RoomColor);
    }

    public static TheoryData<ActionBase> OutOfRange => new()
    {
        new CameraNoiseAction { Operation = (CameraNoiseAction.Operations)5 },
        new LightGlobalRoomColorAction { DisplayMode = (LightGlobalRoomColorAction.DisplayModes)7 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AnOperationOrModeOutsideItsEnumerationFailsThePlay(ActionBase action)
    {
        // The failure is carried by the returned task and not thrown from the call. If the play
        // succeeded, Exception would be null and the type check would fail.
        var play = Performing(action).Play(null);
        Assert.IsType<ArgumentOutOfRangeException>(play.Exception?.InnerException);
    }
}
