/*
 * Drives input actions end to end on the headless engine: a small JSON definition becomes an
 * action map, input is scripted on the device, frames are stepped, and the notifications are
 * compared with an expected list. `Map`, `Action`, `Bind` and `Wasd` write the definitions, and
 * `Recorder` turns notifications into strings such as "performed@4". The number is the frame since
 * the engine started, so adding or moving a `Step` call shifts the numbers after it. Input
 * scripted between two steps is seen by the later one. xUnit builds a new instance per test case,
 * so the engine, frame count and warnings start afresh.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Input;
using Norvane.Engine.Logging;

namespace Norvane.Tests.Engine;

/// <summary>
/// Times are counted in frames of 1/60 second: the hold test divides its frame count by 60 to get
/// the expected duration. So 0.2 s is 12 frames, 0.4 s is 24 and 0.5 s is 30.
/// </summary>
public sealed class InputActionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// constructor subscribes to `EngineHost.Log`.
    /// </summary>
    private readonly TestEngine engine = new();
    private readonly List<string> warnings = new();

    public InputActionTests()
    {
        // Subscribed before a test builds its first map, because binding problems are reported
        // while the definition is loaded, ahead of `Enable`.
        EngineHost.Log.MessageReceived += (message, _, level) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        };
    }

    /// <summary>
    /// A press made here before the first `Step` is reported as frame 1, since the step that
    /// follows is the one that picks it up.
    /// </summary>
    private ScriptedInput Device => engine.Backend.Input;

    /// <summary>
    /// xUnit calls this after each test case, passed or failed. The tests reach the clock, log and
    /// input through the static `EngineHost`, so an engine must not outlive its own case.
    /// </summary>
    public void Dispose() => engine.Dispose();

    // One map "M" with the given actions and bindings, as the definition format writes them.
    private static InputActionMap Map(string actions, string bindings) =>
        InputActionAsset.FromJson($$"""
            {"name":"Test","maps":[{"name":"M","id":"6f1c2a55-0d7e-4c55-9d0e-7d0f3f3e2a10",
            "actions":[{{actions}}],"bindings":[{{bindings}}]}],"controlSchemes":[]}
            """).ActionMaps[0];

    /// <summary>
    /// The entry ends with a comma so that several can be joined with `+`. This leaves a trailing
    /// comma before the closing bracket, which `FromJson` therefore has to accept. The flag is
    /// spelled out as text because C# formats a bool as "True", which is not JSON. Arguments go in
    /// unescaped, so a quote or backslash in one would break the definition.
    /// </summary>
    private static string Action(string name, string type = "Button", string interactions = "", bool initialStateCheck = false) =>
        $$"""{"name":"{{name}}","type":"{{type}}","id":"{{Guid.NewGuid()}}","expectedControlType":"","processors":"","interactions":"{{interactions}}","initialStateCheck":{{(initialStateCheck ? "true" : "false")}}},""";

    /// <summary>
    /// `interactions` here applies to this one binding, while the argument of the same name on
    /// `Action` applies to the whole action. For a composite, `path` holds the composite's kind and
    /// `name` is a label; for a part, `name` is the role it fills, such as "up" or "modifier".
    /// </summary>
    private static string Bind(string action, string path, string interactions = "", string name = "", bool composite = false, bool part = false) =>
        $$"""{"name":"{{name}}","id":"{{Guid.NewGuid()}}","path":"{{path}}","interactions":"{{interactions}}","processors":"","groups":"","action":"{{action}}","isComposite":{{(composite ? "true" : "false")}},"isPartOfComposite":{{(part ? "true" : "false")}}},""";

    /// <summary>
    /// The part entries hold no reference to their composite, so they are written directly after
    /// it. `path` can carry parameters, as in "2DVector(mode=2)".
    /// </summary>
    private static string Wasd(string action, string path = "2DVector") =>
        Bind(action, path, name: "WASD", composite: true)
        + Bind(action, "<Keyboard>/w", name: "up", part: true) + Bind(action, "<Keyboard>/s", name: "down", part: true)
        + Bind(action, "<Keyboard>/a", name: "left", part: true) + Bind(action, "<Keyboard>/d", name: "right", part: true);

    /// <summary>Every notification of one action, in order, as "phase@frame".</summary>
    private sealed class Recorder
    {
        private readonly TestEngine engine;

        /// <summary>
        /// Subscribes at once, so it has to be created before the step whose notifications matter.
        /// One handler serves all three events, which keeps their relative order in a single list.
        /// </summary>
        public Recorder(TestEngine engine, InputAction action)
        {
            this.engine = engine;
            action.Started += Add;
            action.Performed += Add;
            action.Canceled += Add;
        }

        /// <summary>
        /// Runs parallel to `Calls`: the context at an index belongs to the string at the same
        /// index, so `Contexts[1]` is usually the "performed" that follows a "started".
        /// </summary>
        public List<InputAction.CallbackContext> Contexts { get; } = new();

        public List<string> Calls { get; } = new();

        public int Performed => Calls.Count(c => c.StartsWith("performed", StringComparison.Ordinal));

        private void Add(InputAction.CallbackContext context)
        {
            Contexts.Add(context);
            // The frame is read while the notification is being delivered. A cancel raised by
            // `Disable` between two steps thus carries the number of the last frame stepped.
            Calls.Add($"{context.Phase.ToString().ToLowerInvariant()}@{Norvane.Engine.Time.GameTime.FrameCount}");
        }

        public void Step(int frames = 1) => engine.Step(frames);
    }

    /// <summary>
    /// Both keys feed one action, which stays pressed until the last of them is up: Space goes down
    /// in frame 1, the arrow in frame 2, Space comes up in frame 3 and the arrow in frame 4, so the
    /// cancel is at 4.
    /// </summary>
    [Fact]
    public void ButtonPerformsOnPressAndCancelsOnReleaseAcrossBindings()
    {
        var map = Map(Action("Next"), Bind("Next", "<Keyboard>/space") + Bind("Next", "<Keyboard>/rightArrow"));
        var next = new Recorder(engine, map.FindAction("Next")!);
        map.Enable();
        Device.Press(Key.Space);
        engine.Step();
        Assert.Equal(new[] { "started@1", "performed@1" }, next.Calls);
        Assert.True(next.Contexts[1].ReadValue<bool>());
        // A second key while the first is held, and letting go of the first, change nothing: one press is going on.
        Device.Press(Key.RightArrow);
        engine.Step();
        Device.Release(Key.Space);
        engine.Step();
        Assert.Equal(2, next.Calls.Count);
        Device.Release(Key.RightArrow);
        engine.Step();
        Assert.Equal(new[] { "started@1", "performed@1", "canceled@4" }, next.Calls);
        Assert.Equal(InputActionPhase.Waiting, map.FindAction("Next")!.Phase);
    }

    /// <summary>
    /// The key is already down in frame 1, before the map is enabled, so frames 2 to 4 stay silent
    /// and so does the release in frame 5. The release is what arms the action again, and the press
    /// seen in frame 6 is the first to count.
    /// </summary>
    [Fact]
    public void KeyHeldWhenMapIsEnabledDoesNotFireUntilPressedAgain()
    {
        var map = Map(Action("Next"), Bind("Next", "<Keyboard>/space"));
        var next = new Recorder(engine, map.FindAction("Next")!);
        Device.Press(Key.Space);
        engine.Step();
        map.Enable();
        engine.Step(3);
        Device.Release(Key.Space);
        engine.Step();
        Assert.Empty(next.Calls);
        Device.Press(Key.Space);
        engine.Step();
        Assert.Equal(new[] { "started@6", "performed@6" }, next.Calls);
    }

    /// <summary>
    /// Counterpart of the test above: the frame stepped before `Enable` saw the key up, so the
    /// press seen in frame 2 is new even though no frame ran between enabling and pressing.
    /// </summary>
    [Fact]
    public void MapEnabledBetweenPollAndUpdateStillSeesTheNewPress()
    {
        // The press happened after the last frame's state: it begins while the map is enabled.
        var map = Map(Action("Next"), Bind("Next", "<Keyboard>/space"));
        var next = new Recorder(engine, map.FindAction("Next")!);
        engine.Step();
        map.Enable();
        Device.Press(Key.Space);
        engine.Step();
        Assert.Equal(1, next.Performed);
    }

    [Fact]
    public void DisabledMapDeliversNothingAndDisablingCancelsAPress()
    {
        var map = Map(Action("Next"), Bind("Next", "<Keyboard>/space"));
        var next = new Recorder(engine, map.FindAction("Next")!);
        // This stroke runs its course in frames 1 and 2 while the map is still disabled, and
        // nothing of it is delivered after enabling.
        Device.Stroke(Key.Space);
        engine.Step(2);
        Assert.Empty(next.Calls);

        map.Enable();
        Device.Press(Key.Space);
        engine.Step();
        map.Disable();
        // No step lies between `Disable` and this check, so the cancel is raised inside the
        // `Disable` call itself and bears frame 3, the same as the press.
        Assert.Equal(new[] { "started@3", "performed@3", "canceled@3" }, next.Calls);
        Assert.Equal(InputActionPhase.Disabled, map.FindAction("Next")!.Phase);
        Device.Release(Key.Space);
        engine.Step();
        Device.Press(Key.Space);
        engine.Step();
        Assert.Equal(3, next.Calls.Count);
    }

    /// <summary>
    /// Enabling the asset reaches its maps, and after `Dispose` a map taken from it throws when
    /// enabled. These maps have no id, which the loader accepts.
    /// </summary>
    [Fact]
    public void WholeSetEnablesAndDisablesEveryMap()
    {
        var asset = InputActionAsset.FromJson("""{"name":"S","maps":[{"name":"A","actions":[],"bindings":[]},{"name":"B","actions":[],"bindings":[]}],"controlSchemes":[]}""");
        asset.Enable();
        Assert.All(asset.ActionMaps, m => Assert.True(m.Enabled));
        asset.Disable();
        Assert.All(asset.ActionMaps, m => Assert.False(m.Enabled));
        asset.Dispose();
        Assert.Throws<ObjectDisposedException>(() => asset.ActionMaps[0].Enable());
    }

    /// <summary>
    /// The press is seen in frame 1 and the release in frame `framesHeld` + 1, so the time held is
    /// `framesHeld` / 60 seconds. With 12 that is 0.2 s and the tap performs at frame 13; with 13
    /// it is about 0.217 s and the action cancels at frame 14. The limit is inclusive, so a
    /// comparison that is off by rounding would fail the rows at 12 and 30.
    /// </summary>
    [Theory]
    [InlineData("Tap", 12, true)] // 0.2 s exactly is still a tap
    [InlineData("Tap", 13, false)]
    [InlineData("Tap", 1, true)]
    [InlineData("Tap(duration=0.5)", 30, true)]
    [InlineData("Tap(duration=0.5)", 31, false)]
    public void TapPerformsOnlyWhenReleasedWithinTheTapTime(string interaction, int framesHeld, bool performed)
    {
        var map = Map(Action("Tap"), Bind("Tap", "<Mouse>/rightButton", interaction));
        var tap = new Recorder(engine, map.FindAction("Tap")!);
        map.Enable();
        Device.Click(MouseButton.Right, framesHeld);
        engine.Step(framesHeld + 1);
        Assert.Equal(new[] { "started@1", (performed ? "performed@" : "canceled@") + (framesHeld + 1) }, tap.Calls);
    }

    /// <summary>
    /// The cancel comes from the clock and not from the release: by frame 14 the button has been
    /// down for 13/60 s, over the 0.2 s limit, while it is still held. The remaining frames up to
    /// 60 add nothing. After the release in frame 61, a click held for one frame starts at 62 and
    /// performs at 63.
    /// </summary>
    [Fact]
    public void TapHeldTooLongNeedsAReleaseBeforeTheNextTap()
    {
        var map = Map(Action("Tap"), Bind("Tap", "<Mouse>/rightButton", "Tap"));
        var tap = new Recorder(engine, map.FindAction("Tap")!);
        map.Enable();
        Device.Press(MouseButton.Right);
        engine.Step(60);
        Assert.Equal(new[] { "started@1", "canceled@14" }, tap.Calls);
        Device.Release(MouseButton.Right);
        engine.Step();
        Device.Click(MouseButton.Right);
        engine.Step(2);
        Assert.Equal(new[] { "started@1", "canceled@14", "started@62", "performed@63" }, tap.Calls);
    }

    /// <summary>
    /// After `frames` steps the key has been down for one frame less than the hold time, because
    /// the press itself is seen in frame 1. For 0.4 s, frame 24 stands at 23/60 s and frame 25
    /// reaches 24/60 s, so it performs there.
    /// </summary>
    [Theory]
    [InlineData("Hold", 24)] // 0.4 s
    [InlineData("Hold(duration=1)", 60)]
    public void HoldPerformsOnceAfterTheHoldTimeAndCancelsOnRelease(string interaction, int frames)
    {
        var map = Map(Action("Hold", "Value", interaction), Bind("Hold", "<Keyboard>/enter"));
        var hold = new Recorder(engine, map.FindAction("Hold")!);
        map.Enable();
        Device.Press(Key.Enter);
        engine.Step(frames);
        Assert.Equal(new[] { "started@1" }, hold.Calls);
        engine.Step();
        Assert.Equal(new[] { "started@1", $"performed@{frames + 1}" }, hold.Calls);
        Assert.Equal(frames / 60.0, hold.Contexts[1].Duration, 4);
        // Holding on for 30 more frames must not perform again. The release is then seen one step
        // later, at `frames` + 32.
        engine.Step(30);
        Device.Release(Key.Enter);
        engine.Step();
        Assert.Equal(new[] { "started@1", $"performed@{frames + 1}", $"canceled@{frames + 32}" }, hold.Calls);
    }

    /// <summary>
    /// Held for 20 frames, short of the 24 needed, so the release at frame 21 cancels without
    /// performing.
    /// </summary>
    [Fact]
    public void HoldReleasedEarlyCancelsAndCountsUnscaledTime()
    {
        var map = Map(Action("Hold", "Button", "Hold"), Bind("Hold", "<Keyboard>/enter"));
        var hold = new Recorder(engine, map.FindAction("Hold")!);
        map.Enable();
        Device.Stroke(Key.Enter, 20);
        engine.Step(40);
        Assert.Equal(new[] { "started@1", "canceled@21" }, hold.Calls);
        // A paused game still times holds.
        EngineHost.Clock.TimeScale = 0f;
        Device.Press(Key.Enter);
        engine.Step(25);
        // The second press is seen in frame 41 and 24 frames later it is 65, the last of the 25
        // stepped. If holds ran on scaled time, they would stand still here and this entry would
        // be missing.
        Assert.Equal("performed@65", hold.Calls[^1]);
    }

    /// <summary>
    /// The key is down from frame 1 and seen up in frame 4. With behaviour 1 or 2 the release is
    /// itself a "performed", and no "canceled" follows it; the plain form performs on the press and
    /// cancels on the release.
    /// </summary>
    [Theory]
    [InlineData("Press", new[] { "started@1", "performed@1", "canceled@4" })]
    [InlineData("Press(behavior=1)", new[] { "started@1", "performed@4" })]
    [InlineData("Press(behavior=2)", new[] { "started@1", "performed@1", "performed@4" })]
    public void PressBehaviourChoosesPressReleaseOrBoth(string interaction, string[] calls)
    {
        var map = Map(Action("Act", "Value", initialStateCheck: true), Bind("Act", "<Keyboard>/leftCtrl", interaction));
        var act = new Recorder(engine, map.FindAction("Act")!);
        map.Enable();
        Device.Stroke(Key.LeftCtrl, 3);
        engine.Step(5);
        Assert.Equal(calls, act.Calls);
    }

    /// <summary>
    /// Both actions share one key and one interaction and differ in type and in
    /// `initialStateCheck`. The checked action starts in frame 2, the first after enabling,
    /// although the key went down in frame 1. The other ignores the hold, so its release does
    /// nothing either.
    /// </summary>
    [Fact]
    public void InitialStateCheckTreatsAHeldControlAsJustPressed()
    {
        // Ctrl held from before the map was enabled: its release still performs a release-press action with the check.
        var map = Map(Action("Up", "Value", initialStateCheck: true) + Action("Plain", "Button"),
            Bind("Up", "<Keyboard>/leftCtrl", "Press(behavior=1)") + Bind("Plain", "<Keyboard>/leftCtrl", "Press(behavior=1)"));
        var up = new Recorder(engine, map.FindAction("Up")!);
        var plainAction = new Recorder(engine, map.FindAction("Plain")!);
        Device.Press(Key.LeftCtrl);
        engine.Step();
        map.Enable();
        engine.Step();
        Device.Release(Key.LeftCtrl);
        engine.Step();
        Assert.Equal(new[] { "started@2", "performed@3" }, up.Calls);
        Assert.Empty(plainAction.Calls);
    }

    /// <summary>
    /// Ctrl is held before the map is enabled and must not fire by itself. Space then fires in
    /// frame 3, although "some key is down" was already true; a plain up-or-down reading of the
    /// control would miss it.
    /// </summary>
    [Fact]
    public void AnyKeyReactsToANewKeyWhileAnotherIsHeld()
    {
        var map = Map(Action("Any"), Bind("Any", "<Keyboard>/anyKey"));
        var any = new Recorder(engine, map.FindAction("Any")!);
        Device.Press(Key.LeftCtrl);
        engine.Step();
        map.Enable();
        engine.Step();
        Assert.Empty(any.Calls);
        Device.Press(Key.Space);
        engine.Step();
        Assert.Equal(new[] { "started@3", "performed@3" }, any.Calls);
    }

    /// <summary>
    /// A value action starts once, performs on each change seen here and cancels on returning to
    /// zero. The pass-through action has no start or cancel: it performs for every change of a
    /// bound control, so frame 2 yields two, one for the stick and one for the pointer, and the
    /// return to zero in frame 3 is another "performed".
    /// </summary>
    [Fact]
    public void ValueActionPerformsOnEveryChangeAndPassThroughOnEveryControl()
    {
        var map = Map(Action("Stick", "Value") + Action("Through", "PassThrough"),
            Bind("Stick", "<Gamepad>/leftStick") + Bind("Through", "<Gamepad>/leftStick") + Bind("Through", "<Mouse>/position"));
        var stick = new Recorder(engine, map.FindAction("Stick")!);
        var through = new Recorder(engine, map.FindAction("Through")!);
        map.Enable();
        // 0.925 is enough to read as full deflection, hence the exact unit vectors expected below.
        Device.MoveLeftStick(new Vector2(0.925f, 0f));
        engine.Step();
        Device.MoveLeftStick(new Vector2(0f, 0.925f));
        Device.MovePointer(new Vector2(10f, 20f));
        engine.Step();
        Device.MoveLeftStick(Vector2.Zero);
        engine.Step();
        Assert.Equal(new[] { "started@1", "performed@1", "performed@2", "canceled@3" }, stick.Calls);
        // Read after the stick is back at zero, so a context has to keep the value of its own
        // notification and not look up the current one.
        Assert.Equal(Vector2.UnitX, stick.Contexts[1].ReadValue<Vector2>());
        Assert.Equal(Vector2.UnitY, stick.Contexts[2].ReadValue<Vector2>());
        Assert.Equal(new[] { "performed@1", "performed@2", "performed@2", "performed@3" }, through.Calls);
        Assert.Equal(new Vector2(10f, 20f), through.Contexts[2].ReadValue<Vector2>());
        // The requested type has to match the control's: a stick holds a `Vector2`, and asking for
        // a float throws instead of converting.
        Assert.Throws<InvalidOperationException>(() => stick.Contexts[1].ReadValue<float>());
    }

    /// <summary>
    /// The rows fit a linear rescale of 0.125 to 0.925 onto 0 to 1, cut off at both ends: (0.525 -
    /// 0.125) / 0.8 = 0.5, while 0.1 falls below the range and gives 0. The stick is pushed to
    /// negative y, so the test also shows that the sign survives.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)] // inside the dead zone
    [InlineData(0.525f, 0.5f)]
    [InlineData(0.925f, 1f)]
    [InlineData(1f, 1f)]
    public void SticksHaveARadialDeadZone(float raw, float expected)
    {
        var map = Map(Action("Stick", "PassThrough"), Bind("Stick", "<Gamepad>/rightStick/y"));
        var stick = map.FindAction("Stick")!;
        map.Enable();
        Device.MoveRightStick(new Vector2(0f, -raw));
        engine.Step();
        Assert.Equal(-expected, stick.ReadValue<float>(), 4);
    }

    /// <summary>
    /// Leaving zero is enough to start a button action, but performing waits for the press point,
    /// which lies somewhere above 0.3 and no higher than 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.3f, new[] { "started@1" })]
    [InlineData(0.6f, new[] { "started@1", "performed@1" })]
    public void TriggerPerformsAButtonAtThePressPoint(float pull, string[] calls)
    {
        var map = Map(Action("Next"), Bind("Next", "<Gamepad>/rightTrigger"));
        var next = new Recorder(engine, map.FindAction("Next")!);
        map.Enable();
        Device.SetAxis(GamepadAxis.RightTrigger, pull);
        engine.Step();
        Assert.Equal(calls, next.Calls);
    }

    /// <summary>
    /// Opposite keys cancel out, and a diagonal is scaled to length 1, so W with D gives 0.7071 on
    /// both axes. With mode 2 the scaling is left out and the same keys give (1, 1).
    /// </summary>
    [Theory]
    [InlineData("2DVector", new[] { Key.W }, 0f, 1f)]
    [InlineData("2DVector", new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData("2DVector", new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData("2DVector", new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f)]
    [InlineData("2DVector(mode=2)", new[] { Key.W, Key.D }, 1f, 1f)]
    public void Vector2CompositeCombinesItsParts(string path, Key[] keys, float x, float y)
    {
        var map = Map(Action("Move", "Value"), Wasd("Move", path));
        var move = map.FindAction("Move")!;
        map.Enable();
        foreach (var key in keys)
        {
            Device.Press(key);
        }
        engine.Step();
        var value = move.ReadValue<Vector2>();
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
    }

    /// <summary>
    /// Parts of a composite count as fully up or down. Unlike the trigger above, a stick short of
    /// the press point does not even start the action, and past it the part gives a whole 1 and not
    /// the stick's own reading. Two bindings fill the "up" role, and either one is enough.
    /// </summary>
    [Fact]
    public void Vector2CompositePartsCountStickHalvesPastThePressPoint()
    {
        var parts = Bind("Nav", "2DVector", name: "Stick", composite: true)
            + Bind("Nav", "<Gamepad>/leftStick/up", name: "up", part: true) + Bind("Nav", "<Gamepad>/rightStick/up", name: "up", part: true)
            + Bind("Nav", "<Gamepad>/leftStick/down", name: "down", part: true);
        var map = Map(Action("Nav", "PassThrough", "Press"), parts + Bind("Nav", "<Gamepad>/dpad"));
        var nav = new Recorder(engine, map.FindAction("Nav")!);
        map.Enable();
        Device.MoveRightStick(new Vector2(0f, 0.4f)); // 0.34 after the dead zone: not pressed
        engine.Step();
        Assert.Empty(nav.Calls);
        // 0.8 becomes about 0.84 after the dead zone, which is past the press point.
        Device.MoveRightStick(new Vector2(0f, 0.8f));
        engine.Step();
        Assert.Equal(new[] { "started@2", "performed@2" }, nav.Calls);
        Assert.Equal(Vector2.UnitY, nav.Contexts[1].ReadValue<Vector2>());
        Device.Press(GamepadButton.DpadDown);
        Device.Press(GamepadButton.DpadLeft);
        engine.Step();
        // The press of another binding waits while the stick's press drives the action.
        Assert.Equal(2, nav.Calls.Count);
        // Stick and pad are let go together so that frame 4 sees no binding pressed and the action
        // cancels. The pad can then start a press of its own in frame 5.
        Device.MoveRightStick(Vector2.Zero);
        Device.Release(GamepadButton.DpadDown);
        Device.Release(GamepadButton.DpadLeft);
        engine.Step();
        Device.Press(GamepadButton.DpadDown);
        Device.Press(GamepadButton.DpadLeft);
        engine.Step();
        Assert.Equal(new[] { "started@2", "performed@2", "canceled@4", "started@5", "performed@5" }, nav.Calls);
        var v = nav.Contexts[4].ReadValue<Vector2>();
        Assert.Equal(-0.70710677f, v.X, 5);
        Assert.Equal(-0.70710677f, v.Y, 5);
    }

    /// <summary>
    /// Here S is the modifier and Ctrl the binding, the reverse of the usual shortcut. A frame is
    /// stepped after each key, so the order of the presses is visible to the action. The path
    /// "ctrl" accepts the left key here and the right one in the next test.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.S, Key.LeftCtrl }, 1)] // modifier first
    [InlineData(new[] { Key.LeftCtrl, Key.S }, 0)] // binding first does nothing
    [InlineData(new[] { Key.LeftCtrl }, 0)]
    [InlineData(new[] { Key.S }, 0)]
    public void OneModifierFiresWhenTheBindingIsPressedWhileTheModifierIsHeld(Key[] order, int performed)
    {
        var bindings = Bind("Save", "OneModifier", name: "One Modifier", composite: true)
            + Bind("Save", "<Keyboard>/s", name: "modifier", part: true) + Bind("Save", "<Keyboard>/ctrl", name: "binding", part: true);
        var map = Map(Action("Save"), bindings);
        var save = new Recorder(engine, map.FindAction("Save")!);
        map.Enable();
        foreach (var key in order)
        {
            Device.Press(key);
            engine.Step();
        }
        Assert.Equal(performed, save.Performed);
    }

    /// <summary>
    /// With both presses in one frame there is no order to see, and the modifier counts as held.
    /// </summary>
    [Fact]
    public void OneModifierPressedTogetherInOneFrameFires()
    {
        var bindings = Bind("Save", "OneModifier", composite: true)
            + Bind("Save", "<Keyboard>/s", name: "modifier", part: true) + Bind("Save", "<Keyboard>/ctrl", name: "binding", part: true);
        var map = Map(Action("Save"), bindings);
        var save = new Recorder(engine, map.FindAction("Save")!);
        map.Enable();
        Device.Press(Key.S);
        Device.Press(Key.RightCtrl);
        engine.Step();
        Assert.Equal(1, save.Performed);
    }

    /// <summary>
    /// The wheel is a movement and not a position: its value falls back to zero in the next frame
    /// without further input, which ends the action at frame 2. The notches arrive in y, and the
    /// sign is kept: -2 gives -240.
    /// </summary>
    [Theory]
    [InlineData(1f, 120f)]
    [InlineData(-2f, -240f)]
    public void MouseWheelReads120PerNotchForOneFrame(float notches, float value)
    {
        var map = Map(Action("Scroll", "Value", initialStateCheck: true), Bind("Scroll", "<Mouse>/scroll"));
        var scroll = new Recorder(engine, map.FindAction("Scroll")!);
        map.Enable();
        Device.Scroll(notches);
        engine.Step(3);
        Assert.Equal(new[] { "started@1", "performed@1", "canceled@2" }, scroll.Calls);
        Assert.Equal(new Vector2(0f, value), scroll.Contexts[1].ReadValue<Vector2>());
    }

    /// <summary>
    /// The unknown keyboard path is bound twice but reported once. The touch and XR paths name
    /// devices that are absent, which is no mistake in the definition, so they give no warning. A
    /// binding whose action does not exist is reported with its map.
    /// </summary>
    [Fact]
    public void UnknownPathsWarnOnceAndAbsentDevicesStaySilent()
    {
        var map = Map(Action("Click", "PassThrough"),
            Bind("Click", "<Keyboard>/nope") + Bind("Click", "<Keyboard>/nope") + Bind("Click", "<Touchscreen>/touch*/press")
            + Bind("Click", "<XRController>/trigger") + Bind("Click", "<Mouse>/leftButton") + Bind("Ghost", "<Keyboard>/space"));
        Assert.Equal(new[]
        {
            "Input binding path \"<Keyboard>/nope\" matches no control and is ignored.",
            "Input binding \"<Keyboard>/space\" in map 'M' names no action 'Ghost' and is ignored.",
        }, warnings);
        var click = new Recorder(engine, map.FindAction("Click")!);
        map.Enable();
        Device.Click();
        engine.Step();
        Assert.Equal(1, click.Performed);
        // Bindings that match no control still belong to the action: two unknown keys, touch, XR
        // and the mouse button make five. The "Ghost" binding is not among them.
        Assert.Equal(5, map.FindAction("Click")!.Bindings.Count);
    }

    /// <summary>
    /// The same action is found by "Map/Action", by its bare name in another case, and by its id; a
    /// map's id may also be written in braces. A failed lookup gives null unless `throwIfNotFound`
    /// asks for an exception.
    /// </summary>
    [Fact]
    public void LookupsFindByNameOrIdAndThrowWhenAskedTo()
    {
        var asset = InputActionAsset.FromJson("""
            {"name":"S","maps":[{"name":"Play","id":"0b5f6a7e-2f39-4d2e-8f59-2f1a2c3d4e5f","actions":[
            {"name":"Jump","type":"Button","id":"9e9d8c7b-6a5f-4e3d-2c1b-0a9f8e7d6c5b","expectedControlType":"Button","processors":"","interactions":"","initialStateCheck":false}],
            "bindings":[]}],"controlSchemes":[]}
            """);
        var jump = asset.FindAction("Play/Jump");
        Assert.NotNull(jump);
        Assert.Same(jump, asset.FindAction("jump"));
        Assert.Same(jump, asset.FindAction("9e9d8c7b-6a5f-4e3d-2c1b-0a9f8e7d6c5b"));
        Assert.Same(asset.ActionMaps[0], asset.FindActionMap("{0b5f6a7e-2f39-4d2e-8f59-2f1a2c3d4e5f}"));
        Assert.True(asset.Contains(jump!));
        Assert.Null(asset.FindAction("Fly"));
        Assert.Throws<ArgumentException>(() => asset.FindAction("Fly", throwIfNotFound: true));
        Assert.Throws<ArgumentException>(() => asset.FindActionMap("Menu", throwIfNotFound: true));
        Assert.Throws<ArgumentException>(() => asset.ActionMaps[0].FindAction("Fly", throwIfNotFound: true));
    }

    /// <summary>
    /// Covers text that is no JSON, a map without a name, an unknown action type and a press
    /// behaviour of 7. Whatever the cause, the caller sees a `FormatException`.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"name":"S","maps":[{"actions":[]}]}""")]
    [InlineData("""{"name":"S","maps":[{"name":"M","actions":[{"name":"A","type":"Trigger"}]}]}""")]
    [InlineData("""{"name":"S","maps":[{"name":"M","actions":[{"name":"A"}],"bindings":[{"path":"<Keyboard>/a","action":"A","interactions":"Press(behavior=7)"}]}]}""")]
    public void MalformedDefinitionsAreRefused(string json) => Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json));

    [Fact]
    public void NotificationThatSwitchesMapsStopsTheRestOfTheFrame()
    {
        // A press that switches from one map to another must not also act in the map switched to.
        var asset = InputActionAsset.FromJson($$"""
            {"name":"S","maps":[
            {"name":"A","actions":[{{Action("Go")}}],"bindings":[{{Bind("Go", "<Gamepad>/buttonSouth")}}]},
            {"name":"B","actions":[{{Action("Go")}}],"bindings":[{{Bind("Go", "<Gamepad>/buttonSouth")}}]}],"controlSchemes":[]}
            """);
        var a = asset.ActionMaps[0];
        var b = asset.ActionMaps[1];
        var inB = new Recorder(engine, b.FindAction("Go")!);
        // Runs inside the delivery of frame 1, while the same button press could still be handed
        // to map B.
        a.FindAction("Go")!.Performed += _ =>
        {
            a.Disable();
            b.Enable();
        };
        a.Enable();
        Device.Press(GamepadButton.South);
        // The second frame matters too: the button is still down then, and B must treat it as held
        // from before it was enabled.
        engine.Step(2);
        Assert.Empty(inB.Calls);
        Assert.True(b.Enabled);
    }

    /// <summary>
    /// The handler throws on "performed" alone, so press and release together log one error. The
    /// release still brings the action back to `Waiting`, which shows that the exception neither
    /// escapes `Step` nor leaves the action stuck in its press.
    /// </summary>
    [Fact]
    public void FailingSubscriberIsLoggedAndOthersStillHear()
    {
        var map = Map(Action("Go"), Bind("Go", "<Keyboard>/space"));
        var errors = new List<string>();
        EngineHost.Log.MessageReceived += (message, _, level) =>
        {
            if (level == LogLevel.Exception)
            {
                errors.Add(message);
            }
        };
        map.FindAction("Go")!.Performed += _ => throw new InvalidOperationException("boom");
        map.Enable();
        Device.Press(Key.Space);
        engine.Step();
        Device.Release(Key.Space);
        engine.Step();
        Assert.Equal(new[] { "InvalidOperationException: boom" }, errors);
        Assert.Equal(InputActionPhase.Waiting, map.FindAction("Go")!.Phase);
    }

    [Fact]
    public void EveryKeyHasAPlatformKey()
    {
        // The desktop device's key table is built on first use; a key left out would stop the game at start.
        var exception = Record.Exception(() => new Norvane.Engine.Backends.Raylib.RaylibInput());
        Assert.Null(exception);
    }

    /// <summary>
    /// The stroke lasts two frames: the key is newly pressed in frame 1, merely down in frame 2,
    /// and released in frame 3, where it no longer counts as down.
    /// </summary>
    [Fact]
    public void KeyQueriesReportTheCurrentFrame()
    {
        var input = EngineHost.Input;
        Device.Stroke(Key.Backquote, 2);
        engine.Step();
        Assert.True(input.WasKeyPressedThisFrame(Key.Backquote));
        engine.Step();
        Assert.True(input.IsKeyDown(Key.Backquote));
        Assert.False(input.WasKeyPressedThisFrame(Key.Backquote));
        engine.Step();
        Assert.True(input.WasKeyReleasedThisFrame(Key.Backquote));
        Assert.False(input.IsKeyDown(Key.Backquote));
    }

    /// <summary>
    /// Press and release both fall between two frames, so a reading of the final state alone would
    /// miss the key. The press is shown in frame 1 and the release put off to frame 2, which gives
    /// the interactions both edges to work on.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "started@1", "performed@1", "canceled@2" })]
    [InlineData("Press", new[] { "started@1", "performed@1", "canceled@2" })]
    [InlineData("Press(behavior=2)", new[] { "started@1", "performed@1", "performed@2" })]
    public void KeyTappedBetweenTwoFramesCountsAsPressedForOneFrame(string interaction, string[] calls)
    {
        var map = Map(Action("Next"), Bind("Next", "<Keyboard>/h", interaction));
        var next = new Recorder(engine, map.FindAction("Next")!);
        map.Enable();
        Device.Tap(Key.H);
        engine.Step(3);
        Assert.Equal(calls, next.Calls);
    }

    [Fact]
    public void TapReadsAsPressedThenReleasedWhileHeldKeysStayAsTheyWere()
    {
        var input = EngineHost.Input;
        Device.Tap(Key.H);
        engine.Step();
        Assert.True(input.WasKeyPressedThisFrame(Key.H));
        Assert.True(input.IsKeyDown(Key.H));
        engine.Step();
        Assert.True(input.WasKeyReleasedThisFrame(Key.H));
        Assert.False(input.IsKeyDown(Key.H));
        engine.Step();
        Assert.False(input.WasKeyReleasedThisFrame(Key.H));

        // A held key tapped again reads as one unbroken hold, and letting go still releases it.
        Device.Press(Key.Space);
        engine.Step();
        Device.Tap(Key.Space);
        // Two frames are stepped because a tap's release would show in the second of them, and for
        // a held key it must not.
        engine.Step(2);
        Assert.True(input.IsKeyDown(Key.Space));
        Assert.False(input.WasKeyPressedThisFrame(Key.Space) || input.WasKeyReleasedThisFrame(Key.Space));
        Device.Release(Key.Space);
        engine.Step();
        Assert.True(input.WasKeyReleasedThisFrame(Key.Space));
    }
}
