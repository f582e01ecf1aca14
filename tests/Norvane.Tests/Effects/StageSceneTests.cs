/*
 * Runs three stage scripts through CustomPlay, CustomFastForward and CustomRewind, each taking a
 * step number as text, and checks which parts show, their colours and where the scene stands. The
 * constructor loads the first scene, which supplies the room light and the event bus, and collects
 * lock events in a list that the tests read back. Each test then builds its scene in code, or
 * instantiates the shipped template, and moves time on by stepping the engine. Playing a step
 * needs frames to reach its end state, while fast-forward and rewind are checked without any
 * stepping. The event list only grows within a test, so a test with several phases clears it
 * between them.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Asset;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module.Event;
using Norvane.Tests.Engine;

namespace Norvane.Tests.Effects;

/// <summary>The three stage CG scenes on scene trees made in the test, under the first scene's room light and event bus.</summary>
public sealed class StageSceneTests : IDisposable
{
    /// <summary>
    /// Frames stepped for one second of scene time. Waits are whole frames, so Second * 3 / 2 is
    /// 90, and many waits add one frame to get past the end of a tween.
    /// </summary>
    private const int Second = 60;
    private static readonly Color StageGrey = new(40 / 255f, 40 / 255f, 40 / 255f);
    /// <summary>
    /// The alpha is 0.8 rather than 1, so a light that came back fully opaque or white would fail
    /// the equality checks against this colour.
    /// </summary>
    private static readonly Color Spot = new(1f, 0.9f, 0.6f, 0.8f);

    private readonly TestEngine engine = new();
    private readonly Sprite sprite = RenderFixtures.Solid(Color.White);

    /// <summary>Lock events fired, with the frame each came in.</summary>
    private readonly List<(EventEnum Id, int Frame)> events = new();

    /// <summary>
    /// Kept beyond the constructor because Shipped resolves the asset bundle manager from its
    /// container.
    /// </summary>
    private readonly Norvane.Scripts.Scope.GameLifetimeScope scope;

    /// <summary>
    /// The first scene has to be loaded before anything else, since the event bus comes out of its
    /// container. The handlers are bound here, ahead of any stage scene, so a lock fired in the
    /// very first step is recorded too.
    /// </summary>
    public StageSceneTests()
    {
        scope = engine.LoadFirstScene();
        var bus = scope.Container.Resolve<EventManager>();
        foreach (var id in new[] { EventEnum.Input_Disabled, EventEnum.Input_Enabled, EventEnum.Hide_All_UI, EventEnum.Restore_All_UI })
        {
            // The loop variable is new for each pass, so each handler records its own id. Each of
            // the four events must carry exactly one argument, true.
            bus.Bind(id, args =>
            {
                Assert.Equal(new object[] { true }, args);
                events.Add((id, EngineHost.Clock.FrameCount));
            });
        }
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Looked up by tag on each use, so it reads the light of the loaded first scene and not a
    /// cached one. Stage scenes change this shared light, and destroying a stage does not reset it.
    /// </summary>
    private static GlobalLight2D Room => GameObject.FindWithTag("GlobalLightRoom2D")!.GetComponent<GlobalLight2D>()!;

    private IEnumerable<EventEnum> EventIds => events.Select(e => e.Id);

    /// <summary>
    /// Makes a hidden sprite part. The object is switched off before its renderer is added, so a
    /// part that shows later was switched on by a step and not by this setup.
    /// </summary>
    private SpriteRenderer Part(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform, false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    /// <summary>
    /// Makes a light that starts hidden like the sprite parts, but coloured Spot, which gives the
    /// blackout tests a known colour to look for once a light is restored.
    /// </summary>
    private static PointLight2D Light(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform, false);
        var light = go.AddComponent<PointLight2D>();
        light.Color = Spot;
        return light;
    }

    /// <summary>
    /// Builds the first scene by hand: the root carries the script and stays active, while its
    /// eleven parts are hidden children assigned to the script's fields.
    /// </summary>
    private CG_TakeTheStage First()
    {
        var root = new GameObject("CG_TakeTheStage");
        var script = root.AddComponent<CG_TakeTheStage>();
        script.Root = root.Transform;
        script.BgHighSchool = Part("BgHighSchool", root);
        script.XoeHighSchool = Part("XoeHighSchool", root);
        script.PwqHighSchool = Part("PwqHighSchool", root);
        script.BgStage = Part("BgStage", root);
        script.XoeAdult = Part("XoeAdult", root);
        script.PwqAdult = Part("PwqAdult", root);
        script.StageDevice = Part("StageDevice", root);
        script.Foreground = Part("Foreground", root);
        script.Blur = Part("Blur", root);
        script.LightLeft = Light("LightLeft", root);
        script.LightRight = Light("LightRight", root);
        return script;
    }

    private CG_TakeTheStage2 Second2()
    {
        var root = new GameObject("CG_TakeTheStage2");
        var script = root.AddComponent<CG_TakeTheStage2>();
        script.Root = root.Transform;
        script.BgHighSchool = Part("bgHighSchool", root);
        script.BgStage = Part("bgStage", root);
        script.XoeWriting = Part("XoeWriting", root);
        script.PwqHead = Part("PwqHead", root);
        script.XoeLeg = Part("XoeLeg", root);
        script.PwqLeg = Part("PwqLeg", root);
        script.Adult = Part("Adult", root);
        script.StageDevice = Part("StageDevice", root);
        script.LightLeft = Light("LightLeft", root);
        script.LightRight = Light("LightRight", root);
        return script;
    }

    /// <summary>
    /// Reads the object's own active flag and ignores its parents. A part that was never assigned
    /// throws here instead of passing as hidden.
    /// </summary>
    private static bool Shown(Component? part) => part!.GameObject.ActiveSelf;

    /// <summary>
    /// The fades take a second and a half. Unclicked, the play is still running after 89 frames and
    /// done after 91; clicked, it runs 29 frames and must complete on the cancel itself, with no
    /// further frame stepped.
    /// </summary>
    [Theory]
    [InlineData(false, 90)]
    [InlineData(true, 30)]
    public void StepOneFadesTheSchoolInAndItsPlayEndsWithTheFadesOrAtOnceOnAClick(bool click, int frames)
    {
        var scene = First();
        using var cts = new CancellationTokenSource();
        var play = scene.CustomPlay(cts, "1");
        Assert.True(Shown(scene.BgHighSchool) && Shown(scene.XoeHighSchool) && Shown(scene.PwqHighSchool));
        // The part is switched on at once but starts transparent, so the fade begins from nothing.
        Assert.Equal(0f, scene.PwqHighSchool!.Color.A);

        engine.Step(frames - 1);
        Assert.False(play.IsCompleted);
        if (click)
        {
            cts.Cancel();
        }
        else
        {
            engine.Step(2);
        }

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(1f, scene.BgHighSchool!.Color.A);
        Assert.Equal(1f, scene.PwqHighSchool.Color.A);
    }

    /// <summary>
    /// Step 2 returns a completed task while its pan goes on moving the root. Step 3 has to stop
    /// that pan, or two movements would fight over the same transform.
    /// </summary>
    [Fact]
    public void StepThreeStopsTheLongPanWhereItStandsTakesOverForASecondAndLocksInputMeanwhile()
    {
        var scene = First();
        scene.CustomFastForward("1");
        Assert.True(scene.CustomPlay(null, "2").IsCompletedSuccessfully);
        engine.Step(4 * Second);
        var root = scene.Root!;
        // Four seconds in, the root must be strictly between the ends of the pan; otherwise step 3
        // would have nothing to interrupt.
        Assert.InRange(root.LocalPosition.X, 0.1f, 17f);

        var start = EngineHost.Clock.FrameCount;
        scene.CustomPlay(null, "3");
        Assert.Equal(new[] { EventEnum.Input_Disabled }, EventIds);
        Assert.True(Shown(scene.PwqAdult));
        engine.Step(Second + 1);

        Assert.Equal(new Vector3(-1f, 0f, 0f), root.LocalPosition);
        Assert.Equal(new Vector3(3f), root.LocalScale);
        Assert.False(Shown(scene.PwqHighSchool));
        // The faded-out part is hidden but has its white back, so showing it again later does not
        // bring up a transparent sprite.
        Assert.Equal(Color.White, scene.PwqHighSchool!.Color);
        Assert.Equal(1f, scene.PwqAdult!.Color.A);
        Assert.Equal(new[] { EventEnum.Input_Disabled, EventEnum.Input_Enabled }, EventIds);
        // The second event is the release of input, which must come about 60 frames after step 3
        // began, give or take one frame.
        Assert.InRange(events[1].Frame - start, Second - 1, Second + 1);

        // The 18-s pan is gone for good: nothing moves the scene on.
        engine.Step(15 * Second);
        Assert.Equal(new Vector3(-1f, 0f, 0f), root.LocalPosition);
    }

    // The visible end state: which parts show, the visible sprites' and lights' colours, where the scene stands and the room colour.
    private static string State(CG_TakeTheStage scene)
    {
        // The fixed order of this array makes the texts of two scenes comparable. Hidden parts are
        // left out, so a difference in the colour of something nobody sees does not count.
        Component?[] parts = [scene.BgHighSchool, scene.XoeHighSchool, scene.PwqHighSchool, scene.BgStage, scene.XoeAdult, scene.PwqAdult,
            scene.StageDevice, scene.Foreground, scene.Blur, scene.LightLeft, scene.LightRight];
        var shown = parts.Where(Shown).Select(p => p is SpriteRenderer r ? $"{p!.GameObject.Name}={r.Color}" : $"{p!.GameObject.Name}={((PointLight2D)p).Color}");
        return $"{string.Join(" ", shown)} at {scene.Root!.LocalPosition} x{scene.Root.LocalScale} room {Room.RoomColor}";
    }

    /// <summary>
    /// Runs all seven steps twice, once played and once fast-forwarded, and compares the two end
    /// states as text. A change to what a step leaves behind must be made in both its play and its
    /// fast-forward path.
    /// </summary>
    [Fact]
    public void PlayingEveryStepToItsEndLeavesTheSceneAsFastForwardingThemDoes()
    {
        var played = First();
        string[] steps = ["1", "2", "3", "4", "5", "6", "7"];
        foreach (var step in steps)
        {
            played.CustomPlay(null, step);
            engine.Step(16 * Second);
            if (step == "5")
            {
                Assert.Equal(StageGrey, played.Foreground!.Color);
            }
            else if (step == "6")
            {
                // The stage is white again under the dimmed room, with both lights on.
                Assert.Equal(Color.White, played.Foreground!.Color);
                Assert.Equal(new Color(1f, 1f, 1f, 50 / 255f), Room.RoomColor);
                Assert.True(Shown(played.LightLeft) && Shown(played.LightRight));
            }
        }
        // The state is captured before the played scene is destroyed. The room light belongs to
        // the first scene and outlives it, so it is set back to white to give the second run the
        // same start.
        var afterPlay = State(played);
        Destroy(played.GameObject);
        Room.RoomColor = Color.White;

        var skipped = First();
        foreach (var step in steps)
        {
            skipped.CustomFastForward(step);
        }
        Assert.Equal(afterPlay, State(skipped));
        // Guards the comparison above, which two scenes showing nothing would also pass.
        Assert.Contains("PwqAdult", afterPlay);
        Assert.Equal(Color.White, Room.RoomColor);
    }

    private static void Destroy(GameObject gameObject) => EngineObject.Destroy(gameObject);

    /// <summary>
    /// Starts step 7 after 6, 126 or 186 frames of step 6, so at different points of its timeline.
    /// The five seconds stepped afterwards give anything step 6 still had pending time to relight a
    /// lamp or dim the room, which must not happen.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void ReadingOnBeforeStepSixsLightsAreUpStillEndsInStepSevensLitRoomWithTheLightsOff(int secondsIntoStepSix)
    {
        var scene = First();
        foreach (var step in new[] { "1", "2", "3", "4", "5" })
        {
            scene.CustomFastForward(step);
        }
        scene.CustomPlay(null, "6");
        engine.Step(secondsIntoStepSix * Second + 6);
        scene.CustomPlay(null, "7");
        engine.Step(5 * Second);
        Assert.Equal(Color.White, Room.RoomColor);
        Assert.False(Shown(scene.LightLeft) || Shown(scene.LightRight));
    }

    /// <summary>
    /// Rewinding to a step must rebuild the picture that step starts from. For step 7 that is the
    /// end of step 6: adult parts on stage, both lights on and the room at alpha 50/255.
    /// </summary>
    [Fact]
    public void StepSevenPlayedThenRewoundShowsTheStageWithBothLightsInTheirColourFromBeforeTheBlackout()
    {
        var scene = First();
        foreach (var step in new[] { "1", "2", "3", "4", "5", "6" })
        {
            scene.CustomFastForward(step);
        }
        // Recoloured by hand just before step 7, yet the rewind below must give Spot. The restored
        // colour therefore cannot be the one found when step 7 began.
        scene.LightRight!.Color = Color.White;
        scene.CustomPlay(null, "7");
        engine.Step(Second / 2);
        // Half a second in, the light is already below its 0.8 alpha, so the blackout is a fade
        // and not a switch.
        Assert.True(scene.LightRight.Color.A < Spot.A);
        engine.Step(Second + 1);
        Assert.False(Shown(scene.LightLeft) || Shown(scene.LightRight));
        Assert.Equal(Color.White, Room.RoomColor);

        scene.CustomRewind("7");
        Assert.True(Shown(scene.LightLeft) && Shown(scene.LightRight));
        Assert.Equal(Spot, scene.LightLeft!.Color);
        Assert.Equal(Spot, scene.LightRight.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 50 / 255f), Room.RoomColor);
        Assert.False(Shown(scene.BgHighSchool) || Shown(scene.XoeHighSchool) || Shown(scene.PwqHighSchool));
        Assert.True(Shown(scene.BgStage) && Shown(scene.XoeAdult) && Shown(scene.PwqAdult) && Shown(scene.Blur));

        // Puts a foreign colour on the room first, so white afterwards can only come from the
        // rewind.
        Room.RoomColor = Dusk;
        scene.CustomRewind("1");
        Assert.Equal(Color.White, Room.RoomColor);
    }

    /// <summary>
    /// Neither white nor dimmed white, so it cannot be mistaken for a room colour these tests
    /// expect from a step.
    /// </summary>
    private static readonly Color Dusk = new(0.2f, 0.2f, 0.4f);

    /// <summary>
    /// The argument is parsed as a whole number before its range is looked at: "-3" parses and is
    /// ignored, while "one" and "2.5" throw FormatException.
    /// </summary>
    [Fact]
    public void StepNumbersOutsideTheRangeAreIgnoredAndAnArgumentThatIsNoNumberFails()
    {
        var first = First();
        var second = Second2();
        foreach (var argument in new[] { "0", "8", "11", "-3" })
        {
            Assert.True(first.CustomPlay(null, argument).IsCompletedSuccessfully);
            first.CustomFastForward(argument);
            first.CustomRewind(argument);
        }
        // Fewer values than for the first scene, because 8 is a real step here.
        foreach (var argument in new[] { "0", "11" })
        {
            Assert.True(second.CustomPlay(null, argument).IsCompletedSuccessfully);
            second.CustomFastForward(argument);
            second.CustomRewind(argument);
        }
        // Ten seconds give a wrongly started tween or delayed lock time to show itself before the
        // checks.
        engine.Step(10 * Second);
        Assert.Empty(events);
        Assert.Equal(Color.White, Room.RoomColor);
        // Inactive children must be included. Without them the search would skip the hidden parts,
        // and the check would prove nothing.
        Assert.DoesNotContain(first.GetComponentsInChildren<Renderer>(includeInactive: true), Shown);
        Assert.DoesNotContain(second.GetComponentsInChildren<Renderer>(includeInactive: true), Shown);

        Assert.Throws<FormatException>(() => first.CustomRewind("one"));
        Assert.Throws<FormatException>(() => second.CustomFastForward("2.5"));
    }

    /// <summary>
    /// Follows the school picture as it moves from detail to detail, then the pull-back on stage.
    /// Step 6 is guarded by a flag that play and fast-forward share.
    /// </summary>
    [Fact]
    public void TheSecondScenesFirstFiveStepsWalkTheSchoolPictureAndStepSixPullsBackOnceOnly()
    {
        var scene = Second2();
        scene.CustomPlay(null, "1");
        Assert.True(Shown(scene.XoeWriting) && Shown(scene.BgHighSchool));
        Assert.Equal(new Vector3(2.7f), scene.BgHighSchool!.Transform.LocalScale);
        foreach (var step in new[] { "2", "3", "4" })
        {
            scene.CustomFastForward(step);
        }
        Assert.Equal(new Vector3(-16f, 9f, 0f), scene.BgHighSchool.Transform.LocalPosition);
        Assert.True(Shown(scene.PwqLeg));
        Assert.False(Shown(scene.XoeWriting) || Shown(scene.PwqHead) || Shown(scene.XoeLeg));

        // Played back to back with no frame between, so step 6 has to set its own starting
        // position whatever step 5 has just begun.
        scene.CustomPlay(null, "5");
        scene.CustomPlay(null, "6");
        var root = scene.Root!;
        Assert.Equal(new Vector3(40f, 20f, 0f), root.Position);
        Assert.Equal(new Vector3(-1.25f, -1.53f, 0f), scene.Adult!.Transform.LocalPosition);
        // The root travels from x 40 to x 24 in seven seconds; the extra frame lets the tween land
        // on its exact end value.
        engine.Step(7 * Second + 1);
        Assert.Equal(new Vector3(24f, 20f, 0f), root.Position);
        Assert.Equal(new Vector3(5.25f), root.LocalScale);

        // Its flag is set: neither a fast-forward nor another play of step 6 does anything.
        root.LocalPosition = Vector3.Zero;
        // The root was moved to zero by hand, so a second run of step 6 in either form would show
        // as a changed position.
        scene.CustomFastForward("6");
        scene.CustomPlay(null, "6");
        Assert.Equal(Vector3.Zero, root.LocalPosition);
        Assert.False(Shown(scene.XoeWriting));
    }

    /// <summary>
    /// A locking step fires two events at its start and two at its end, always in the order input,
    /// interface. Whatever ends a step has to send the second pair, or the player stays locked out.
    /// </summary>
    [Fact]
    public void TheSecondScenesLockingStepsReleaseTheirLocksAfterTheirTimeOrAtOnceWhenFastForwarded()
    {
        var scene = Second2();
        var start = EngineHost.Clock.FrameCount;
        scene.CustomPlay(null, "7");
        Assert.Equal(new[] { EventEnum.Input_Disabled, EventEnum.Hide_All_UI }, EventIds);
        engine.Step(5 * Second + 1);
        Assert.Equal(new[] { EventEnum.Input_Disabled, EventEnum.Hide_All_UI, EventEnum.Input_Enabled, EventEnum.Restore_All_UI }, EventIds);
        Assert.InRange(events[2].Frame - start, 5 * Second - 1, 5 * Second + 1);
        Assert.Equal(new Vector3(24f, -4f, 0f), scene.Root!.Position);

        events.Clear();
        // No frame is stepped here, so fast-forwarding must send both the locks and their releases
        // within the call.
        scene.CustomFastForward("8");
        Assert.Equal(new[] { EventEnum.Input_Disabled, EventEnum.Hide_All_UI, EventEnum.Input_Enabled, EventEnum.Restore_All_UI }, EventIds);
        Assert.Equal(Vector3.Zero, scene.Root.LocalPosition);
        Assert.True(Shown(scene.BgStage) && Shown(scene.StageDevice));

        // Step 9 brings the room light down from white, then the lights on one by one; the locks go after 6.5 s.
        events.Clear();
        scene.CustomPlay(null, "9");
        Assert.Equal(Color.White, Room.RoomColor);
        // Running total for step 9: 181 frames for the room fade, 241 with the right light on, 301
        // with the left light on as well, and 391 when the locks are gone, just past 6.5 s or 390
        // frames.
        engine.Step(3 * Second + 1);
        Assert.Equal(new Color(1f, 1f, 1f, 40 / 255f), Room.RoomColor);
        Assert.False(Shown(scene.LightRight));
        engine.Step(Second);
        Assert.True(Shown(scene.LightRight));
        Assert.False(Shown(scene.LightLeft));
        engine.Step(Second);
        Assert.True(Shown(scene.LightLeft));
        Assert.Equal(2, events.Count);
        engine.Step(Second * 3 / 2);
        Assert.Equal(4, events.Count);
    }

    /// <summary>
    /// The rewind is made on a fresh scene, so it must build the whole stage by itself and cannot
    /// lean on what earlier steps left behind.
    /// </summary>
    [Fact]
    public void RewindingStepTenOfTheSecondSceneRestoresTheLitStageAndMarksEveryEarlierStepAsRun()
    {
        var scene = Second2();
        scene.CustomRewind("10");
        Assert.Equal(new Color(1f, 1f, 1f, 40 / 255f), Room.RoomColor);
        Assert.True(Shown(scene.BgStage) && Shown(scene.StageDevice) && Shown(scene.Adult) && Shown(scene.LightLeft) && Shown(scene.LightRight));

        // Both calls must do nothing: the rewind counts the earlier steps as run, so neither a
        // play nor a fast-forward may bring the school parts back.
        scene.CustomPlay(null, "5");
        scene.CustomFastForward("1");
        Assert.False(Shown(scene.XoeWriting) || Shown(scene.BgHighSchool));

        // Step 10 has no flag: it blacks the lights out again and brings the room back to white.
        scene.CustomPlay(null, "10");
        engine.Step(Second * 3 / 2 + 1);
        Assert.False(Shown(scene.LightLeft) || Shown(scene.LightRight));
        // The light is hidden but holds its full colour again, so switching it on later shows it
        // as it was before the blackout.
        Assert.Equal(Spot, scene.LightLeft!.Color);
        Assert.Equal(Color.White, Room.RoomColor);

        Room.RoomColor = Dusk;
        scene.CustomRewind("1");
        Assert.Equal(Color.White, Room.RoomColor);
    }

    /// <summary>A feedback that records its plays and runs for its length.</summary>
    private sealed class Probe(string name, float length, List<string> journal) : Feedback
    {
        public override float Length => length;

        /// <summary>
        /// Writes its name when played, and name plus " end" when its tween completes. A length of
        /// 0 returns no tween, so a fast-forward probe leaves one entry, such as "ff1", and a
        /// two-second one leaves "play2" and later "play2 end".
        /// </summary>
        protected override Tween? CreateStep(Vector3 position, float intensity)
        {
            journal.Add(name);
            return length > 0f ? Progress(length, _ => { }).OnComplete(() => journal.Add(name + " end")) : null;
        }
    }

    /// <summary>
    /// The object and its single probe share a name, so a journal entry tells which player ran.
    /// </summary>
    private static FeedbackPlayer Player(GameObject parent, string name, float length, List<string> journal)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var player = go.AddComponent<FeedbackPlayer>();
        player.Feedbacks.Add(new Probe(name, length, journal));
        return player;
    }

    // Three steps; the players live outside the recorded tree, the "moved" part and an ignored part inside it.
    private (CG_TakeTheStage3 Scene, GameObject Moved, GameObject Ignored, GameObject Bg, List<string> Journal) Third()
    {
        // One journal is shared by all six players, so it also shows the order in which they ran.
        var journal = new List<string>();
        var players = new GameObject("Players");
        var root = new GameObject("CG_TakeTheStage3");
        // Inactive until the tree and the lists are complete. The script is thus activated with
        // its full setup in place, including the moved part's position, which the rewind test
        // expects back.
        root.SetActive(false);
        var bg = new GameObject("Bg");
        bg.Transform.SetParent(root.Transform, false);
        var moved = new GameObject("Moved");
        moved.Transform.SetParent(bg.Transform, false);
        moved.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var ignored = new GameObject("Ignored");
        ignored.Transform.SetParent(root.Transform, false);
        var script = root.AddComponent<CG_TakeTheStage3>();
        for (var i = 1; i <= 3; i++)
        {
            // Step numbers count from 1 and list positions from 0: step "2" runs the player at
            // index 1, named "play2".
            script.Players.Add(Player(players, $"play{i}", 2f, journal));
            script.FastForwardPlayers.Add(Player(players, $"ff{i}", 0f, journal));
        }
        script.IgnoreSceneObjects.Add(ignored);
        script.Bg = bg;
        root.SetActive(true);
        return (script, moved, ignored, bg, journal);
    }

    /// <summary>
    /// Step 3 starts one second into the two-second step 2, and "play2 end" must stand before
    /// "play3" in the journal, so the running player is completed before the next one starts.
    /// </summary>
    [Fact]
    public void TheThirdScenePlaysItsStepsPlayersAndAStepStartedEarlyFinishesTheOneBefore()
    {
        var (scene, _, _, _, journal) = Third();
        Assert.True(scene.CustomPlay(null, "2").IsCompletedSuccessfully);
        engine.Step(Second);
        scene.CustomPlay(null, "3");
        Assert.Equal(new[] { "play2", "play2 end", "play3" }, journal);

        journal.Clear();
        engine.Step(Second);
        // Step 3's player is halfway through here, and the journal gains "ff1" alone, with no
        // "play3 end".
        scene.CustomFastForward("1");
        Assert.Equal(new[] { "ff1" }, journal);
        scene.CustomFastForward("2");
        Assert.Equal(new[] { "ff1", "ff2" }, journal);

        // Unlike the other two scenes, this one throws for a step outside its list. The block body
        // discards the returned task, so the exception must come from the call itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = scene.CustomPlay(null, "4"); });
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.CustomFastForward("0"));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.CustomRewind("4"));
    }

    /// <summary>
    /// Moves, scales and hides parts after activation, then rewinds. Recorded objects go back to
    /// their authored values, while the object on the ignore list keeps its changed position.
    /// </summary>
    [Fact]
    public void RewindingTheThirdSceneRestoresItsAuthoredStateShowsTheBackgroundAndRebuildsTheStepsBefore()
    {
        var (scene, moved, ignored, bg, journal) = Third();
        moved.Transform.LocalPosition = new Vector3(9f, 9f, 0f);
        moved.Transform.LocalScale = new Vector3(4f);
        moved.SetActive(false);
        ignored.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        bg.SetActive(false);

        scene.CustomRewind("1");
        Assert.Equal(new Vector3(1f, 2f, 0f), moved.Transform.LocalPosition);
        Assert.Equal(Vector3.One, moved.Transform.LocalScale);
        Assert.True(moved.ActiveSelf && bg.ActiveSelf);
        Assert.Equal(new Vector3(5f, 5f, 0f), ignored.Transform.LocalPosition);
        // Nothing precedes step 1, so no player runs. A rewind to step 3 runs the fast-forward
        // players of steps 1 and 2, in that order, and not the one of step 3 itself.
        Assert.Empty(journal);

        scene.CustomRewind("3");
        Assert.Equal(new[] { "ff1", "ff2" }, journal);
    }

    [Fact]
    public void TheThirdScenesFeedbackHooksLockAndReleaseInputAndTheInterface()
    {
        var (scene, _, _, _, _) = Third();
        scene.OnPlayFeedback();
        scene.OnCompleteFeedback();
        Assert.Equal(new[] { EventEnum.Input_Disabled, EventEnum.Hide_All_UI, EventEnum.Input_Enabled, EventEnum.Restore_All_UI }, EventIds);
    }

    // As a screenplay's scene-object action makes it: the template from its bundle, its sprites from theirs.
    private T Shipped<T>(string asset) where T : Component
    {
        var bundles = scope.Container.Resolve<AssetBundleManager>();
        // Loading is asynchronous, so engine.Run drives it to its end before the template is
        // instantiated.
        var template = engine.Run(bundles.LoadAssetInBundleAsync<GameObjectTemplate>(asset, "props"))!;
        return Instantiator.Instantiate(template, assets: new BundleTemplateAssetResolver(bundles)).GetComponent<T>()!;
    }

    [Fact]
    public void TheShippedStageScenesStartHiddenAndEveryStepFindsItsParts()
    {
        var first = Shipped<CG_TakeTheStage>("stage_take_the_stage");
        Assert.DoesNotContain(first.GetComponentsInChildren<Renderer>(includeInactive: true), Shown);
        Assert.Equal(first.Transform, first.Root);
        // Stops before step 7, which would switch off the lights that the list below expects.
        foreach (var step in new[] { "1", "2", "3", "4", "5", "6" })
        {
            first.CustomFastForward(step);
        }
        Assert.All(first.GetComponentsInChildren<SpriteRenderer>(), r => Assert.NotNull(r.Sprite));
        // Compares names in order, and inactive parts are left out, so both a part left visible
        // and a reordered hierarchy in the template fail here.
        Assert.Equal(
            ["BgStage", "StageDevice", "XoeAdult", "PwqAdult", "Foreground", "Blur", "LightLeft", "LightRight"],
            first.GetComponentsInChildren<Renderer>().Select(r => r.GameObject.Name));
        Assert.NotNull(first.LightLeft!.Sprite);

        var second = Shipped<CG_TakeTheStage2>("stage_take_the_stage2");
        Assert.DoesNotContain(second.GetComponentsInChildren<Renderer>(includeInactive: true), Shown);
        // Stops before step 10, the blackout, so both lights are still among the visible parts.
        foreach (var step in new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9" })
        {
            second.CustomFastForward(step);
        }
        Assert.Equal(
            ["bgStage", "StageDevice", "bgHighSchool", "Adult", "LightLeft", "LightRight"],
            second.GetComponentsInChildren<Renderer>().Select(r => r.GameObject.Name));
        Assert.Equal(Vector3.Zero, second.Root!.LocalPosition);
    }
}
