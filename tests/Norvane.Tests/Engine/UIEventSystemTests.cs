/*
 * Checks how the event system turns pointer, keyboard and wheel input into events, selection and
 * scrolling. Objects made by Recorded carry an EventRecorder that writes to one shared log, so the
 * order of events across objects can be compared. Point moves the pointer and runs a frame, and
 * Take returns what was logged since the last call and empties the log. Navigation tests call Move
 * directly, except for one that drives it through input actions and held keys.
 */
using System.Numerics;
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Core;
using Norvane.Engine.Input;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;

namespace Norvane.Tests.Engine;

public sealed class UIEventSystemTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// One list for all recorders of a test; separate lists would lose the order between objects.
    /// </summary>
    private readonly List<string> log = new();
    private readonly Canvas canvas;

    public UIEventSystemTests()
    {
        canvas = UITests.Canvas();
    }

    public void Dispose() => engine.Dispose();

    private ScriptedInput Device => engine.Backend.Input;

    /// <summary>
    /// Looked up at each use and assumed to be present; the canvas made in the constructor brings
    /// the event system along.
    /// </summary>
    private EventSystem Events => EventSystem.Current!;

    [Fact]
    public void ThePointerEntersExitsPressesAndClicksThroughTheHierarchy()
    {
        var panel = Recorded("Panel", canvas.Transform, new(500f, 500f), new(400f, 400f));
        // The panel starts at (300, 300), so the button's centre lands at canvas (400, 400).
        var button = Recorded("Button", panel.Transform, new(100f, 100f), new(100f, 100f));
        var clicks = 0;
        button.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        // This point lies exactly on the panel's left edge, so the edge has to count as inside.
        Point(new(300f, 500f));
        Assert.Equal(new[] { "Panel enter" }, Take());

        Point(new(400f, 400f));
        // Moving onto a child does not leave its parent, so the panel logs no exit.
        Assert.Equal(new[] { "Button enter" }, Take());

        Device.Click();
        engine.Step(2);
        // The button handles the press and click itself, so the panel above it logs none of them.
        // Selection falls between down and up.
        Assert.Equal(new[] { "Button down", "Button select", "Button up", "Button click" }, Take());
        Assert.Equal(1, clicks);

        Point(new(1500f, 500f));
        // Leaving both at once reports the child first, then the parent.
        Assert.Equal(new[] { "Button exit", "Panel exit" }, Take());
    }

    [Fact]
    public void ReleasingOverAnotherObjectIsNoClick()
    {
        var a = Recorded("A", canvas.Transform, new(100f, 100f), new(100f, 100f));
        Recorded("B", canvas.Transform, new(300f, 100f), new(100f, 100f));
        var clicks = 0;
        a.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        Point(new(100f, 100f));
        Device.Press(MouseButton.Left);
        engine.Step();
        Point(new(300f, 100f));
        Device.Release(MouseButton.Left);
        engine.Step();

        Assert.Equal(0, clicks);
        // The release goes to A, which took the press, although the pointer is over B by then. B
        // gets no up, and neither gets a click.
        Assert.Equal(new[] { "A enter", "A down", "A select", "A exit", "B enter", "A up" }, Take());
    }

    [Fact]
    public void PressingAControlSelectsItAndPressingNothingSelectableDeselects()
    {
        var button = Recorded("Button", canvas.Transform, new(100f, 100f), new(100f, 100f));
        button.GameObject.AddComponent<Button>();
        // Has a recorder that listens for selection but no control component, so pressing it
        // clears the selection instead of taking it.
        Recorded("Backdrop", canvas.Transform, new(900f, 500f), new(200f, 200f));

        Point(new(100f, 100f));
        Device.Click();
        engine.Step(2);
        Assert.Equal(button.GameObject, Events.CurrentSelectedGameObject);

        Point(new(900f, 500f));
        Device.Click();
        engine.Step(2);

        Assert.Null(Events.CurrentSelectedGameObject);
        Assert.Contains("Button select", log);
        Assert.Contains("Button deselect", log);
    }

    [Fact]
    public void ExplicitNavigationFollowsItsLinksAndStopsWhereThereIsNone()
    {
        var first = Control("First", new(100f, 900f));
        var second = Control("Second", new(100f, 700f));
        var third = Control("Third", new(900f, 100f));
        first.Navigation = new Navigation(Navigation.NavigationMode.Explicit, SelectOnDown: second, SelectOnRight: third);
        second.Navigation = new Navigation(Navigation.NavigationMode.Explicit, SelectOnUp: first);
        third.Navigation = new Navigation(Navigation.NavigationMode.None);
        first.Select();

        Events.Move(MoveDirection.Down);
        Assert.Equal(second.GameObject, Events.CurrentSelectedGameObject);

        // Second has no link downwards, so the selection stays and nothing is logged for this
        // move.
        Events.Move(MoveDirection.Down);
        Assert.Equal(second.GameObject, Events.CurrentSelectedGameObject);

        Events.Move(MoveDirection.Up);
        Events.Move(MoveDirection.Right);
        Assert.Equal(third.GameObject, Events.CurrentSelectedGameObject);
        Assert.Equal(
            new[] { "First select", "First deselect", "Second select", "Second deselect", "First select", "First deselect", "Third select" },
            log.Where(l => l.Contains("select")));
    }

    [Fact]
    public void AutomaticNavigationTakesTheNearestControlInTheDirection()
    {
        var centre = Control("Centre", new(500f, 500f));
        var near = Control("Near", new(500f, 300f));
        Control("Far", new(500f, 100f));
        // Lies 20 units above the centre's row, so the search has to accept a control that is not
        // exactly in line.
        var right = Control("Right", new(800f, 520f));
        centre.Select();

        Events.Move(MoveDirection.Down);
        Assert.Equal(near.GameObject, Events.CurrentSelectedGameObject);

        // The move down left the selection on Near, so it is put back before trying the other
        // direction.
        centre.Select();
        Events.Move(MoveDirection.Right);
        Assert.Equal(right.GameObject, Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void TheNavigationActionsMoveSubmitAndRepeatWhileHeld()
    {
        // Navigate is a two-axis composite with just the up and down arrows bound, and Submit is
        // bound to Enter. The names must match the FindAction calls below.
        var asset = InputActionAsset.FromJson("""
            {"name":"Test","maps":[{"name":"UI","id":"5b1c2a55-0d7e-4c55-9d0e-7d0f3f3e2a10","actions":[
              {"name":"Navigate","type":"PassThrough","id":"1d9a1c8e-8a0e-4f39-9b89-2f8e9f0b2a01","expectedControlType":"Vector2","processors":"","interactions":"","initialStateCheck":false},
              {"name":"Submit","type":"Button","id":"2d9a1c8e-8a0e-4f39-9b89-2f8e9f0b2a02","expectedControlType":"","processors":"","interactions":"","initialStateCheck":false}],
            "bindings":[
              {"name":"Arrows","id":"3d9a1c8e-8a0e-4f39-9b89-2f8e9f0b2a03","path":"2DVector","interactions":"","processors":"","groups":"","action":"Navigate","isComposite":true,"isPartOfComposite":false},
              {"name":"up","id":"4d9a1c8e-8a0e-4f39-9b89-2f8e9f0b2a04","path":"<Keyboard>/upArrow","interactions":"","processors":"","groups":"","action":"Navigate","isComposite":false,"isPartOfComposite":true},
              {"name":"down","id":"5d9a1c8e-8a0e-4f39-9b89-2f8e9f0b2a05","path":"<Keyboard>/downArrow","interactions":"","processors":"","groups":"","action":"Navigate","isComposite":false,"isPartOfComposite":true},
              {"name":"","id":"6d9a1c8e-8a0e-4f39-9b89-2f8e9f0b2a06","path":"<Keyboard>/enter","interactions":"","processors":"","groups":"","action":"Submit","isComposite":false,"isPartOfComposite":false}]}],
            "controlSchemes":[]}
            """);
        var map = asset.ActionMaps[0];
        // Actions respond while their map is enabled; the end of the test relies on this to show
        // that a disabled map moves nothing.
        map.Enable();
        Events.MoveAction = map.FindAction("Navigate");
        Events.SubmitAction = map.FindAction("Submit");
        var buttons = Enumerable.Range(0, 6).Select(i => Control($"B{i}", new(100f, 1000f - i * 150f))).ToArray();
        // Links the buttons into a vertical chain that does not wrap: the first has no upper
        // neighbour and the last no lower one.
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].Navigation = new Navigation(Navigation.NavigationMode.Explicit,
                SelectOnDown: i + 1 < buttons.Length ? buttons[i + 1] : null, SelectOnUp: i > 0 ? buttons[i - 1] : null);
        }
        var submitted = 0;
        buttons[1].OnClick.AddListener(() => submitted++);
        buttons[0].Select();

        // Press keeps the key down until Release, which is what makes the move repeat.
        Device.Press(Key.DownArrow);
        engine.Step();
        Assert.Equal(buttons[1].GameObject, Events.CurrentSelectedGameObject);

        // The first repeat comes half a second after the step, the next ones every tenth of a second.
        engine.Step(28);
        Assert.Equal(buttons[1].GameObject, Events.CurrentSelectedGameObject);
        // The counts fit 60 frames a second: the first repeat is due about 30 frames after the
        // move, so it is absent after 28 and there after 32. Six more frames cover one further
        // repeat.
        engine.Step(4);
        Assert.Equal(buttons[2].GameObject, Events.CurrentSelectedGameObject);
        engine.Step(6);
        Assert.Equal(buttons[3].GameObject, Events.CurrentSelectedGameObject);

        // Ends the repeat before the submit check; a key still held would carry the selection away
        // from the button being tested.
        Device.Release(Key.DownArrow);
        engine.Step();
        // The listener sits on this button, and Submit reaches the selected object.
        buttons[1].Select();
        Device.Stroke(Key.Enter);
        engine.Step(2);
        Assert.Equal(1, submitted);

        map.Disable();
        Device.Press(Key.DownArrow);
        engine.Step();
        Assert.Equal(buttons[1].GameObject, Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void TheWheelScrollsWhatIsUnderThePointer()
    {
        var scroll = UITests.Add<ScrollRect>("Scroll", canvas.Transform, new(500f, 500f), new(200f, 200f));
        scroll.GameObject.AddComponent<Image>();
        var content = UITests.Rect("Content", scroll.Transform, Vector2.Zero, new(200f, 1000f));
        // Pins the content to the top edge and stretches it sideways; with its pivot on top, a
        // growing y position shows lower parts.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // With stretched anchors the x size is added to the parent's width, so it goes back to 0;
        // the earlier 200 would make the content twice as wide as the view.
        content.SizeDelta = new Vector2(0f, 1000f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        Point(new(500f, 500f));
        Device.Scroll(-2f);
        engine.Step();

        // Two notches down move the content 100 units, 50 for each. Of the 1000 - 200 = 800 that
        // can scroll, that leaves 1 - 100 / 800 = 0.875.
        Assert.Equal(100f, content.AnchoredPosition.Y);
        Assert.Equal(0.875f, scroll.VerticalNormalizedPosition, 4);

        // Ten notches up would overshoot the top by far, and clamped movement stops the content at
        // 0.
        Device.Scroll(10f);
        engine.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y);

        // Position 0 is the bottom, so the content moves by the full 800 units.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Makes a recorded, selectable button of 100 × 100. Its navigation is left at the default,
    /// which the automatic test relies on.
    /// </summary>
    private Button Control(string name, Vector2 centre)
    {
        var rect = Recorded(name, canvas.Transform, centre, new(100f, 100f));
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Creates an object that the pointer can hit, through its image, and that reports to the
    /// shared log. It is not a control until a caller adds one.
    /// </summary>
    private RectTransform Recorded(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rect = UITests.Rect(name, parent, centre, size);
        rect.GameObject.AddComponent<Image>();
        rect.GameObject.AddComponent<EventRecorder>().Log = log;
        return rect;
    }

    /// <summary>
    /// Enter and exit events have been logged by the time this returns, because it runs the frame
    /// that handles the move.
    /// </summary>
    private void Point(Vector2 canvasPoint)
    {
        Device.MovePointer(UITests.Window(canvasPoint));
        engine.Step();
    }

    private string[] Take()
    {
        // Copies before clearing; handing out the list itself would leave the caller with an empty
        // one.
        var taken = log.ToArray();
        log.Clear();
        return taken;
    }

    /// <summary>
    /// The event system reaches this component through the handler interfaces, so an event without
    /// its interface here would go unrecorded. Lines have the form "name event", the name being
    /// that of the object.
    /// </summary>
    private sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, ISelectHandler, IDeselectHandler
    {
        /// <summary>
        /// Starts as a private list and is replaced by the shared one right after the component is
        /// added.
        /// </summary>
        public List<string> Log { get; set; } = new();

        public void OnPointerEnter(PointerEventData eventData) => Log.Add($"{Name} enter");

        public void OnPointerExit(PointerEventData eventData) => Log.Add($"{Name} exit");

        public void OnPointerDown(PointerEventData eventData) => Log.Add($"{Name} down");

        public void OnPointerUp(PointerEventData eventData) => Log.Add($"{Name} up");

        public void OnPointerClick(PointerEventData eventData) => Log.Add($"{Name} click");

        public void OnSelect(BaseEventData? eventData) => Log.Add($"{Name} select");

        public void OnDeselect(BaseEventData? eventData) => Log.Add($"{Name} deselect");
    }
}
