/*
 * Pins down the built-in input map that GameplayControls loads: its maps, actions, types and
 * bindings, and what each scripted key, button or stick movement performs. The constructor starts
 * collecting log messages and then loads the controls, so loading is covered by the warnings
 * check. Maps start disabled; a behaviour test enables the ones it needs, scripts the device and
 * steps the engine, and handlers run during those steps. The last tests cover the typed wrappers
 * around the maps and the callback interfaces that can be attached to them.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Input;
using Norvane.Engine.Logging;
using Norvane.Scripts.Input;

namespace Norvane.Tests.Game;

public sealed class GameplayControlsTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<string> warnings = new();
    private readonly GameplayControls controls;

    public GameplayControlsTests()
    {
        EngineHost.Log.MessageReceived += (message, _, level) =>
        {
            // Keeps Warning and whatever levels are numbered below it in the enum; higher numbers
            // pass by.
            if (level <= LogLevel.Warning)
            {
                warnings.Add(message);
            }
        };
        // Has to come after the subscription, or complaints raised while loading would go unseen
        // and the check for no warnings would prove nothing.
        controls = GameplayControls.Load();
    }

    private ScriptedInput Device => engine.Backend.Input;

    public void Dispose() => engine.Dispose();

    [Fact]
    public void SetHasTheFiveMapsWithTheirActionsAllDisabled()
    {
        Assert.Equal("GameplayControls", controls.Asset.Name);
        Assert.Empty(controls.ControlSchemes);
        // One line per map, with the actions in definition order, so an added, renamed or moved
        // action shows up as a readable difference.
        var shape = controls.Asset.ActionMaps.Select(m => m.Name + ": " + string.Join(" ", m.Actions.Select(a => a.Name)));
        Assert.Equal(new[]
        {
            "Gameplay: NextDialogue PreviousDialogue Menu HideUI ScrollWheel QuickSave Skip History AutoPlay",
            "Gameplay_UiHiding: RecoverUI",
            "PlayerSkip: KeyboardAnyKey MousePress LeftCtrlUp Controller",
            "GalleryGameplay: NextDialogue Exit HideUI",
            "UI: Navigate Submit Cancel Point Click ScrollWheel MiddleClick RightClick TrackedDevicePosition TrackedDeviceOrientation NavigateHold NavigateRelease",
        }, shape);
        Assert.All(controls.Asset.ActionMaps, m => Assert.False(m.Enabled));
        // Every path resolves, or names a device this platform lacks.
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The rows fail at successive stages: no text at all, JSON cut short, valid JSON without the
    /// Gameplay map, and an action of an unknown type. Each surfaces as InvalidDataException, so a
    /// caller has one type to handle.
    /// </summary>
    [Theory]
    [InlineData(null, "The input map 'GameplayControls' is missing from the built-in resources (resources.bundle)")]
    [InlineData("{ \"maps\": [", "The input map 'GameplayControls' of the built-in resources cannot be used: The input action definition is not valid JSON")]
    [InlineData("""{ "name": "GameplayControls", "maps": [ { "name": "UI" } ] }""", "cannot be used: Cannot find action map 'Gameplay'")]
    [InlineData("""{ "name": "GameplayControls", "maps": [ { "name": "Gameplay", "actions": [ { "name": "Menu", "type": "Lever" } ] } ] }""", "cannot be used: Action 'Gameplay/Menu' has the unknown type 'Lever'")]
    public void AMissingOrBrokenInputMapIsRefusedWithWhatIsWrong(string? json, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => GameplayControls.Read(json));

        // Compares a fragment, since some rows give only the tail of the message.
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("Gameplay/ScrollWheel", InputActionType.Value, "Vector2", "", true)]
    [InlineData("Gameplay/Skip", InputActionType.Button, "", "", false)]
    [InlineData("PlayerSkip/LeftCtrlUp", InputActionType.Value, "", "", true)]
    [InlineData("UI/Navigate", InputActionType.PassThrough, "Vector2", "Press", false)]
    [InlineData("UI/Point", InputActionType.PassThrough, "Vector2", "", true)]
    [InlineData("UI/Click", InputActionType.PassThrough, "Button", "", true)]
    [InlineData("UI/TrackedDeviceOrientation", InputActionType.PassThrough, "Quaternion", "", false)]
    [InlineData("UI/NavigateHold", InputActionType.Value, "Vector2", "Hold", true)]
    [InlineData("UI/NavigateRelease", InputActionType.Value, "Vector2", "Press(behavior=1)", true)]
    public void ActionsHaveTheirTypesAndInteractions(string path, InputActionType type, string control, string interactions, bool initialStateCheck)
    {
        // A path is the map's name, a slash and the action's name; the map part is needed because
        // names such as ScrollWheel and HideUI occur in more than one map.
        var action = controls.FindAction(path, throwIfNotFound: true)!;
        Assert.Equal((type, control, interactions, initialStateCheck),
            (action.Type, action.ExpectedControlType, action.Interactions, action.InitialStateCheck));
    }

    [Fact]
    public void BindingsStandInDefinitionOrder()
    {
        string Paths(InputAction a) => string.Join(" ", a.Bindings.Select(b => b.Path));
        Assert.Equal("<Keyboard>/rightArrow <Keyboard>/space <Gamepad>/buttonSouth <Gamepad>/rightShoulder <Gamepad>/rightTrigger",
            Paths(controls.Gameplay.NextDialogue));
        // A composite takes several entries: its own head, OneModifier, then the modifier and the
        // key as parts. The gamepad button after them is a separate binding that works alone.
        Assert.Equal("OneModifier <Keyboard>/ctrl <Keyboard>/s <Gamepad>/select", Paths(controls.Gameplay.QuickSave));
        // The map's own list follows the definition, not the actions: QuickSave is the sixth of
        // nine actions, yet its gamepad binding closes the list.
        Assert.Equal("<Gamepad>/select", controls.Gameplay.Get().Bindings[^1].Path);
        Assert.Equal("<Gamepad>/buttonWest", Paths(controls.Gameplay.History));
        Assert.Equal("<Gamepad>/leftStickPress", Paths(controls.Gameplay.AutoPlay));
        Assert.Equal("<Keyboard>/rightArrow <Keyboard>/space <Keyboard>/h <Keyboard>/escape <Gamepad>/buttonSouth <Gamepad>/rightTrigger <Gamepad>/rightShoulder <Gamepad>/buttonEast <Gamepad>/buttonNorth",
            string.Join(" ", controls.GalleryGameplay.Get().Bindings.Select(b => b.Path)));
        Assert.Equal("<Gamepad>/rightStick", Paths(controls.UI.ScrollWheel));
        // Hold and release differ by their interaction only.
        Assert.Equal(controls.UI.NavigateHold.Bindings.Select(b => (b.Name, b.Path, b.Groups)), controls.UI.NavigateRelease.Bindings.Select(b => (b.Name, b.Path, b.Groups)));
        // Guards the comparison above, which would also pass if both lists were empty.
        Assert.Equal(24, controls.UI.NavigateHold.Bindings.Count);
    }

    // Input: "key:Name", "pad:Button", "mouse:Button", "trigger:Right", "lstick:x,y".
    [Theory]
    [InlineData("Gameplay", "key:Space", "NextDialogue")]
    [InlineData("Gameplay", "key:RightArrow", "NextDialogue")]
    [InlineData("Gameplay", "pad:South", "NextDialogue")]
    [InlineData("Gameplay", "pad:RightShoulder", "NextDialogue")]
    [InlineData("Gameplay", "trigger:Right", "NextDialogue")]
    [InlineData("Gameplay", "key:LeftArrow", "PreviousDialogue")]
    [InlineData("Gameplay", "trigger:Left", "PreviousDialogue")]
    [InlineData("Gameplay", "key:Escape", "Menu")]
    [InlineData("Gameplay", "pad:Start", "Menu")]
    [InlineData("Gameplay", "key:H", "HideUI")]
    [InlineData("Gameplay", "key:LeftCtrl", "Skip")]
    [InlineData("Gameplay", "key:RightCtrl", "")]
    [InlineData("Gameplay", "pad:RightStickPress", "Skip")]
    [InlineData("Gameplay", "pad:West", "History")]
    [InlineData("Gameplay", "pad:LeftStickPress", "AutoPlay")]
    [InlineData("Gameplay", "pad:Select", "QuickSave")]
    [InlineData("Gameplay", "mouse:Left", "")]
    [InlineData("Gameplay_UiHiding", "key:Enter", "RecoverUI")]
    [InlineData("Gameplay_UiHiding", "mouse:Left", "RecoverUI")]
    [InlineData("Gameplay_UiHiding", "pad:North", "RecoverUI")]
    [InlineData("PlayerSkip", "key:A", "KeyboardAnyKey")]
    [InlineData("PlayerSkip", "key:LeftCtrl", "KeyboardAnyKey LeftCtrlUp")]
    [InlineData("PlayerSkip", "mouse:Right", "MousePress")]
    [InlineData("PlayerSkip", "mouse:Left", "")]
    [InlineData("PlayerSkip", "pad:East", "Controller")]
    [InlineData("PlayerSkip", "pad:RightStickPress", "Controller")]
    [InlineData("GalleryGameplay", "key:Space", "NextDialogue")]
    [InlineData("GalleryGameplay", "key:Escape", "Exit")]
    [InlineData("GalleryGameplay", "pad:North", "HideUI")]
    [InlineData("UI", "key:Enter", "Submit")]
    [InlineData("UI", "pad:South", "Submit")]
    [InlineData("UI", "key:Escape", "Cancel")]
    [InlineData("UI", "key:W", "Navigate NavigateRelease")]
    [InlineData("UI", "key:DownArrow", "Navigate NavigateRelease")]
    [InlineData("UI", "pad:DpadLeft", "Navigate NavigateRelease")]
    [InlineData("UI", "lstick:0,-1", "Navigate NavigateRelease")]
    [InlineData("UI", "mouse:Left", "Click")]
    [InlineData("UI", "mouse:Right", "RightClick")]
    [InlineData("UI", "mouse:Middle", "MiddleClick")]
    public void InputPerformsTheBoundActions(string mapName, string input, string expected)
    {
        var map = controls.Asset.FindActionMap(mapName, throwIfNotFound: true)!;
        var performed = new List<string>();
        foreach (var action in map.Actions)
        {
            // Handlers go on each action of the map, so an input that performs too much fails the
            // test just as one that performs too little.
            action.Performed += c => performed.Add(c.Action.Name);
        }
        // Only the map under test is enabled, so shared keys such as Space or Escape cannot be
        // answered by another one.
        map.Enable();
        engine.Step();
        // "pad:South" becomes the kind "pad" and the name "South"; the name must match the enum
        // member exactly, or Enum.Parse throws.
        var (kind, name) = (input.Split(':')[0], input.Split(':')[1]);
        switch (kind)
        {
            case "key":
                Device.Stroke(Enum.Parse<Key>(name), 2);
                break;
            case "pad":
                Device.Stroke(Enum.Parse<GamepadButton>(name), 2);
                break;
            case "mouse":
                Device.Click(Enum.Parse<MouseButton>(name), 2);
                break;
            case "trigger":
                // The trigger stays fully pulled for the rest of the test; its actions perform on
                // the press and need no release.
                Device.SetAxis(name == "Right" ? GamepadAxis.RightTrigger : GamepadAxis.LeftTrigger, 1f);
                break;
            case "lstick":
                // "0,-1" becomes x = 0 and y = -1, the stick pulled down.
                var xy = name.Split(',').Select(float.Parse).ToArray();
                Device.MoveLeftStick(new Vector2(xy[0], xy[1]));
                engine.Step(2);
                // Letting the stick return to the centre is what makes NavigateRelease perform,
                // which the row expects beside Navigate.
                Device.MoveLeftStick(Vector2.Zero);
                break;
        }
        // Four frames outlast the two-frame strokes, so actions that perform on release, such as
        // LeftCtrlUp, are heard as well.
        engine.Step(4);
        // Pass-through and release actions perform more than once per press; which actions heard it is what counts.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), performed.Distinct());
    }

    [Fact]
    public void HeldCtrlSkipsOnceThenItsReleaseInPlayerSkipPerforms()
    {
        var skip = 0;
        var anyKey = 0;
        var ctrlUp = 0;
        // The maps are swapped inside the callback, while ctrl is still down, so PlayerSkip is
        // enabled with the key already held.
        controls.Gameplay.Skip.Performed += _ =>
        {
            skip++;
            controls.Gameplay.Disable();
            controls.PlayerSkip.Enable();
        };
        controls.PlayerSkip.KeyboardAnyKey.Performed += _ => anyKey++;
        controls.PlayerSkip.LeftCtrlUp.Performed += _ => ctrlUp++;
        controls.Gameplay.Enable();
        Device.Press(Key.LeftCtrl);
        engine.Step(60);
        // After a second of holding, Skip has performed once, and KeyboardAnyKey has not taken the
        // key that was down beforehand for a new press.
        Assert.Equal((1, 0, 0), (skip, anyKey, ctrlUp));
        Device.Release(Key.LeftCtrl);
        engine.Step();
        // LeftCtrlUp performs although its map never saw the key go down. It is one of the actions
        // with an initial state check, so it can take up a key already held when the map is
        // enabled.
        Assert.Equal((1, 0, 1), (skip, anyKey, ctrlUp));
    }

    [Fact]
    public void QuickSaveIsCtrlHeldThenS()
    {
        var saves = 0;
        controls.Gameplay.QuickSave.Performed += _ => saves++;
        controls.Gameplay.Enable();
        // The wrong order first: S is already down when ctrl follows, and that must not save.
        Device.Press(Key.S);
        engine.Step();
        Device.Press(Key.LeftCtrl);
        engine.Step();
        // Both keys have to be up again, so that the second attempt starts from a fresh press of
        // S.
        Device.ReleaseAll();
        engine.Step();
        Assert.Equal(0, saves);
        // The binding names ctrl without a side, so the right key serves as well as the left.
        // Skip, by contrast, answers to the left one only.
        Device.Press(Key.RightCtrl);
        engine.Step();
        Device.Press(Key.S);
        engine.Step();
        Assert.Equal(1, saves);
    }

    [Fact]
    public void WheelScrollsGameplayButNotTheUiMap()
    {
        var gameplay = new List<Vector2>();
        var ui = new List<Vector2>();
        controls.Gameplay.ScrollWheel.Performed += c => gameplay.Add(c.ReadValue<Vector2>());
        controls.UI.ScrollWheel.Performed += c => ui.Add(c.ReadValue<Vector2>());
        controls.Gameplay.Enable();
        controls.UI.Enable();
        // One wheel notch reaches Gameplay as 120 on the y axis. Both maps are enabled, so the UI
        // list would also receive it if its ScrollWheel were bound to the wheel.
        Device.Scroll(1f);
        engine.Step(2);
        Device.MoveRightStick(new Vector2(0f, -0.5f));
        engine.Step();
        Assert.Equal(new[] { new Vector2(0f, 120f) }, gameplay);
        // The single UI entry comes from the right stick. Its sign alone is checked, not its size.
        var scrolled = Assert.Single(ui);
        Assert.True(scrolled.Y < 0f);
    }

    [Fact]
    public void WrappersForwardToTheirMap()
    {
        // The wrapper converts implicitly to the map it stands for, so it can be passed wherever
        // an InputActionMap is wanted.
        InputActionMap map = controls.UI;
        Assert.Same(controls.Asset.FindActionMap("UI"), map);
        Assert.Same(map, controls.UI.Get());
        controls.UI.Enable();
        Assert.True(controls.UI.Enabled && map.Enabled);
        // Disabling the whole set also turns off a map that was enabled through its own wrapper.
        controls.Disable();
        Assert.False(controls.UI.Enabled);
        // Enumerating the controls walks the actions of all maps, so the count equals the sum over
        // the maps.
        Assert.Equal(controls.Asset.ActionMaps.Sum(m => m.Actions.Count), controls.Count());
        Assert.True(controls.Contains(controls.PlayerSkip.Controller));
        Assert.Same(controls.GalleryGameplay.Exit, controls.FindAction("GalleryGameplay/Exit"));
    }

    /// <summary>
    /// Notes which action called and in which phase, so one list shows order, repeats and gaps.
    /// </summary>
    private sealed class SkipReceiver : GameplayControls.IPlayerSkipActions
    {
        public List<string> Calls { get; } = new();

        public void OnKeyboardAnyKey(InputAction.CallbackContext context) => Calls.Add($"any {context.Phase}");

        public void OnMousePress(InputAction.CallbackContext context) => Calls.Add($"mouse {context.Phase}");

        public void OnLeftCtrlUp(InputAction.CallbackContext context) => Calls.Add($"ctrl {context.Phase}");

        public void OnController(InputAction.CallbackContext context) => Calls.Add($"pad {context.Phase}");
    }

    [Fact]
    public void CallbackReceiversHearEveryPhaseOnceAndCanBeReplaced()
    {
        var first = new SkipReceiver();
        var second = new SkipReceiver();
        controls.PlayerSkip.AddCallbacks(first);
        // Adding the same receiver again must not double its calls, and adding null is accepted
        // without effect; the three entries expected below would otherwise be six or never come.
        controls.PlayerSkip.AddCallbacks(first);
        controls.PlayerSkip.AddCallbacks(null);
        controls.PlayerSkip.Enable();
        Device.Stroke(GamepadButton.East);
        engine.Step(2);
        Assert.Equal(new[] { "pad Started", "pad Performed", "pad Canceled" }, first.Calls);

        // Setting replaces the receivers already there rather than joining them, so the first list
        // stays at its three entries while the second hears the key.
        controls.PlayerSkip.SetCallbacks(second);
        Device.Stroke(Key.Q);
        engine.Step(2);
        Assert.Equal(3, first.Calls.Count);
        Assert.Equal(new[] { "any Started", "any Performed", "any Canceled" }, second.Calls);

        // Once removed, the receiver hears nothing of the next stroke, although the map is still
        // enabled.
        controls.PlayerSkip.RemoveCallbacks(second);
        Device.Stroke(Key.Q);
        engine.Step(2);
        Assert.Equal(3, second.Calls.Count);
    }
}
