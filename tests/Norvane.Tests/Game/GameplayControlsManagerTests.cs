/*
 * Drives GameplayControlsManager from both of its sides, events fired on an EventManager and input
 * scripted on a headless device, and checks which action maps end up enabled and which calls reach
 * the registered view. The manager keeps a stack of maps, an input-enabled state and a lock that a
 * plain enable request cannot lift. The early tests cover the stack, the middle ones the lock, and
 * the later ones the routing of UI actions to a recording view. Scripted input takes effect when
 * the engine steps, so routing tests set the device first and then count frames.
 */
using System.Numerics;
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Input;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;

namespace Norvane.Tests.Game;

public sealed class GameplayControlsManagerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly EventManager events = new();
    private readonly GameplayControlsManager manager;

    /// <summary>
    /// The manager is bound to this test's own EventManager and initialised before any test body
    /// fires an event.
    /// </summary>
    public GameplayControlsManagerTests()
    {
        manager = new GameplayControlsManager(events);
        manager.Initialize();
    }

    private ScriptedInput Device => engine.Backend.Input;

    private GameplayControls Controls => manager.GameplayControls;

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Records each call as text in order of arrival. Navigate and hold also carry the frame
    /// number, which lets tests tell a call made at once from one made a frame later.
    /// </summary>
    private sealed class View : IUINavigate
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// OnUICancel leaves this flag alone, so a test that finds it true after a cancel knows the
        /// manager set it.
        /// </summary>
        public bool CancelExecuted { get; set; }

        public void OnUINavigate(Vector2 vector2) => Calls.Add($"navigate {vector2.X:0.##},{vector2.Y:0.##}@{Norvane.Engine.Time.GameTime.FrameCount}");

        public void OnUINavigateHold(Vector2 vector2) => Calls.Add($"hold {vector2.X:0.##},{vector2.Y:0.##}@{Norvane.Engine.Time.GameTime.FrameCount}");

        public void OnUINavigateRelease() => Calls.Add("release");

        public void OnUISubmit() => Calls.Add("submit");

        public void OnUICancel() => Calls.Add("cancel");

        public void OnUIScroll(Vector2 vector2) => Calls.Add($"scroll {vector2.Y:0.##}");
    }

    /// <summary>
    /// The stack enumerates from the top, so it is reversed to read bottom first: "Gameplay UI"
    /// means UI is on top.
    /// </summary>
    private string Stack() => string.Join(" ", manager.InputActionMapsStack.Reverse().Select(m => m.Name));

    /// <summary>
    /// Lists maps in the asset's order, not in the order they were enabled.
    /// </summary>
    private string EnabledMaps() => string.Join(" ", Controls.Asset.ActionMaps.Where(m => m.Enabled).Select(m => m.Name));

    [Fact]
    public void ControlsAreMadeOnceAndStartWithInputEnabledAndNoMap()
    {
        Assert.Same(manager.GameplayControls, manager.GameplayControls);
        Assert.True(manager.InputEnabled);
        Assert.Empty(manager.InputActionMapsStack);
        // Input counts as enabled although no map is active yet; a map becomes active once one is
        // asked for.
        Assert.Equal("", EnabledMaps());
    }

    [Fact]
    public void EnablingAStackedMapDropsWhatIsAboveItAndLeavesItAloneEnabled()
    {
        manager.EnableAndDisableOthers(Controls.Gameplay);
        manager.EnableAndDisableOthers(Controls.UI);
        Assert.Equal(("Gameplay UI", "UI"), (Stack(), EnabledMaps()));
        // Gameplay already lies under UI, so the manager cuts the stack back to it instead of
        // pushing a second entry.
        manager.EnableAndDisableOthers(Controls.Gameplay);
        Assert.Equal(("Gameplay", "Gameplay"), (Stack(), EnabledMaps()));
    }

    [Fact]
    public void BackToPreviousReturnsToTheMapBelowAndKeepsTheLastOne()
    {
        manager.EnableAndDisableOthers(Controls.Gameplay);
        manager.EnableAndDisableOthers(Controls.Gameplay_UiHiding);
        manager.BackToPrevious();
        Assert.Equal(("Gameplay", "Gameplay"), (Stack(), EnabledMaps()));
        // With one entry left there is nothing to go back to, so the call changes neither the
        // stack nor the enabled map.
        manager.BackToPrevious();
        Assert.Equal(("Gameplay", "Gameplay"), (Stack(), EnabledMaps()));
    }

    [Fact]
    public void SkipEventsPushAndPopThePlayerSkipMap()
    {
        manager.EnableAndDisableOthers(Controls.Gameplay);
        events.Fire(EventEnum.Player_Skip_Begin);
        Assert.Equal(("Gameplay PlayerSkip", "PlayerSkip"), (Stack(), EnabledMaps()));
        events.Fire(EventEnum.Player_Skip_Stop);
        Assert.Equal(("Gameplay", "Gameplay"), (Stack(), EnabledMaps()));
    }

    [Fact]
    public void ClearStackLeavesTheEnabledMapEnabled()
    {
        manager.EnableAndDisableOthers(Controls.Gameplay);
        // Only the bookkeeping is emptied. Stack and enabled maps can therefore disagree after
        // this call.
        manager.ClearStack();
        Assert.Equal(("", "Gameplay"), (Stack(), EnabledMaps()));
    }

    [Fact]
    public void RegisteringAViewTwiceKeepsOneUiEntryAndClearsCancelEachTime()
    {
        var view = new View();
        manager.EnableAndDisableOthers(Controls.Gameplay);
        manager.RegisterNavigateUI(view);
        // Stands for a cancel handled earlier; the second registration has to reset it even though
        // the view is the same.
        view.CancelExecuted = true;
        manager.RegisterNavigateUI(view);
        Assert.False(view.CancelExecuted);
        Assert.Equal(("Gameplay UI", "UI"), (Stack(), EnabledMaps()));
    }

    // D: Input_Disabled, E: Input_Enabled; a "!" adds the argument true.
    [Theory]
    [InlineData("D", false)]
    [InlineData("D E", true)]
    [InlineData("D! E", false)]
    [InlineData("D! E E!", true)]
    [InlineData("D! D E", false)]
    [InlineData("D D! E", true)] // the lock asked while already disabled is not set
    [InlineData("E", true)]
    [InlineData("D! E! D E", true)]
    public void InputLockTable(string requests, bool enabledAfter)
    {
        // In "D! D E" the first request disables and locks, the second changes nothing, and the
        // plain enable is refused. In "D! E! D E" the enable with true lifts the lock, so the
        // later plain pair works as usual.
        manager.EnableAndDisableOthers(Controls.Gameplay);
        foreach (var request in requests.Split(' '))
        {
            var id = request[0] == 'D' ? EventEnum.Input_Disabled : EventEnum.Input_Enabled;
            if (request.EndsWith('!'))
            {
                events.Fire(id, true);
            }
            else
            {
                events.Fire(id);
            }
        }
        Assert.Equal(enabledAfter, manager.InputEnabled);
        // Disabling turns the map off but leaves it on the stack, which is how a later enable
        // knows what to turn back on.
        Assert.Equal(enabledAfter ? "Gameplay" : "", EnabledMaps());
        Assert.Equal("Gameplay", Stack());
    }

    [Fact]
    public void EnableWithAnEmptyStackLeavesInputDisabledButLiftsTheLock()
    {
        manager.EnableAndDisableOthers(Controls.Gameplay);
        events.Fire(EventEnum.Input_Disabled, true);
        manager.ClearStack();
        // Nothing is stacked, so there is no map to restore and input stays disabled, yet the lock
        // goes. The plain enable further down proves it: a lock still in place would refuse it.
        events.Fire(EventEnum.Input_Enabled, true);
        Assert.False(manager.InputEnabled);
        manager.EnableAndDisableOthers(Controls.Gameplay);
        events.Fire(EventEnum.Input_Enabled);
        Assert.True(manager.InputEnabled);
    }

    /// <summary>
    /// A null row fires the event with no argument, which differs from the last row, an array
    /// holding one null. Text counts whatever its case, while the number 1 does not count as true.
    /// </summary>
    public static TheoryData<object?[]?, bool> LockArguments => new()
    {
        { null, false },
        { new object?[] { true }, true },
        { new object?[] { false }, false },
        { new object?[] { "true" }, true },
        { new object?[] { "TRUE" }, true },
        { new object?[] { "false" }, false },
        { new object?[] { "x" }, false },
        { new object?[] { 1 }, false },
        { new object?[] { null }, false },
    };

    // The same argument both sets the lock on disable and lifts it on enable; text from event actions never throws.
    [Theory]
    [MemberData(nameof(LockArguments))]
    public void LockArgumentsCountAsTrueOnlyForTrueOrItsText(object?[]? args, bool isTrue)
    {
        manager.EnableAndDisableOthers(Controls.Gameplay);
        // First half: the argument under test is used to lock. If it counts as true, the plain
        // enable that follows is refused.
        Fire(EventEnum.Input_Disabled, args);
        events.Fire(EventEnum.Input_Enabled);
        Assert.Equal(!isTrue, manager.InputEnabled);

        // Second half: input is locked at this point on either path. A row that counts as true
        // kept its lock from the first half, and for the others this request sets it. Only an
        // argument that counts as true can then enable input.
        events.Fire(EventEnum.Input_Disabled, true);
        Fire(EventEnum.Input_Enabled, args);
        Assert.Equal(isTrue, manager.InputEnabled);
        Assert.Equal(isTrue ? "Gameplay" : "", EnabledMaps());
    }

    /// <summary>
    /// Passes the array on as the event's argument list, and calls the form without arguments for
    /// null.
    /// </summary>
    private void Fire(EventEnum id, object?[]? args)
    {
        if (args is null)
        {
            events.Fire(id);
        }
        else
        {
            events.Fire(id, args!);
        }
    }

    [Fact]
    public void NavigationReachesTheViewOneFrameLaterOnlyWhenFarEnough()
    {
        var view = new View();
        manager.RegisterNavigateUI(view);
        Device.Press(Key.W);
        Device.Press(Key.D);
        // Two frames would be enough for a navigation to arrive, so its absence shows it was
        // dropped and not merely late.
        engine.Step(2);
        Device.ReleaseAll();
        engine.Step();
        // The diagonal is 0.71 on each axis: dropped.
        Assert.Equal(new[] { "release" }, view.Calls);
        view.Calls.Clear();
        Device.Stroke(Key.S);
        engine.Step();
        Assert.Empty(view.Calls);
        engine.Step();
        // The key goes down in frame 4 and its navigation arrives in frame 5. The release is
        // passed on without that delay, so it overtakes the navigation and stands first.
        Assert.Equal(new[] { "release", "navigate 0,-1@5" }, view.Calls);
    }

    [Fact]
    public void NavigationGoesToTheViewRegisteredWhenItArrives()
    {
        var first = new View();
        var second = new View();
        manager.RegisterNavigateUI(first);
        Device.Press(GamepadButton.DpadUp);
        engine.Step();
        // The view changes between the press in frame 1 and the delivery in frame 2; the receiver
        // is looked up on delivery, so the first view hears nothing.
        manager.RegisterNavigateUI(second);
        engine.Step();
        Assert.Empty(first.Calls);
        Assert.Equal(new[] { "navigate 0,1@2" }, second.Calls);
    }

    [Fact]
    public void HoldReachesTheViewAtOnceAfterTheHoldTime()
    {
        var view = new View();
        manager.RegisterNavigateUI(view);
        Device.MoveLeftStick(new Vector2(0.95f, 0f));
        engine.Step(25);
        // Frame 25 lies 24 frames, or 0.4 s, after the first one that sees the stick, with no
        // extra frame as for navigation. The stick's 0.95 arrives as a full 1, and other kinds of
        // call are filtered out.
        Assert.Equal(new[] { "hold 1,0@25" }, view.Calls.Where(c => c.StartsWith("hold", StringComparison.Ordinal)));
    }

    [Fact]
    public void CancelIsPassedOnceUntilTheViewClearsItsFlag()
    {
        var view = new View();
        manager.RegisterNavigateUI(view);
        Device.Stroke(Key.Escape);
        engine.Step(2);
        // A different device makes no difference: while the flag is still set, the second cancel
        // is dropped.
        Device.Stroke(GamepadButton.East);
        engine.Step(2);
        Assert.Equal(new[] { "cancel" }, view.Calls);
        Assert.True(view.CancelExecuted);
        view.CancelExecuted = false;
        Device.Stroke(Key.Escape);
        engine.Step(2);
        Assert.Equal(new[] { "cancel", "cancel" }, view.Calls);
    }

    [Fact]
    public void SubmitAndScrollAreRoutedAndNothingWithoutAView()
    {
        manager.EnableAndDisableOthers(Controls.UI);
        // No view is registered yet, so this submit is lost; it is not kept for the view that
        // registers afterwards.
        Device.Stroke(Key.Enter);
        engine.Step(2);
        var view = new View();
        manager.RegisterNavigateUI(view);
        Device.Stroke(Key.Enter);
        // The raw deflection of 0.525 reaches the view as 0.5, so expected values are processed
        // ones, not the device's.
        Device.MoveRightStick(new Vector2(0f, -0.525f));
        engine.Step(2);
        Assert.Equal(new[] { "submit", "scroll -0.5" }, view.Calls);
    }

    [Fact]
    public void WhileInputIsDisabledARegistrationEnablesUiButNothingReachesTheView()
    {
        var view = new View();
        manager.EnableAndDisableOthers(Controls.Gameplay);
        events.Fire(EventEnum.Input_Disabled);
        // Registering switches the maps even while input is disabled, so an enabled map alone does
        // not mean that calls get through; InputEnabled decides that.
        manager.RegisterNavigateUI(view);
        Assert.Equal("UI", EnabledMaps());
        Assert.False(manager.InputEnabled);
        Device.Stroke(Key.Enter);
        engine.Step(2);
        Assert.Empty(view.Calls);
        // Enabling does not replay the earlier Enter: one submit is expected, from the press that
        // follows.
        events.Fire(EventEnum.Input_Enabled);
        Device.Stroke(Key.Enter);
        engine.Step(2);
        Assert.Equal(new[] { "submit" }, view.Calls);
    }
}
