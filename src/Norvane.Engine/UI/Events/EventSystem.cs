using Norvane.Engine.Templates;
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Input;

namespace Norvane.Engine.UI.Events;

/// <summary>Turns the pointer and the navigation input into interface events, and keeps the selected object.</summary>
/// <remarks>
/// The pointer is read from the device every frame and hits graphics from the top canvas down. Navigation, submit and
/// cancel come from input actions handed in by the game, so they follow that map's enabling.
/// </remarks>
[TemplateComponent]
public sealed class EventSystem : Behaviour
{
    // A navigation input counts once its strongest axis passes this.
    private const float MoveDeadZone = 0.6f;

    private static EventSystem? current;

    private readonly List<RaycastResult> raycast = new();
    private readonly List<GameObject> enterWalk = new();
    private GameObject? selected;
    private PointerEventData? pointer;
    private AxisEventData? axis;
    private BaseEventData? baseData;
    private InputAction? submitAction;
    private InputAction? cancelAction;
    private bool submitQueued;
    private bool cancelQueued;
    private MoveDirection lastMove = MoveDirection.None;
    private float nextMoveTime;
    private int consecutiveMoves;
    private bool pointerSeen;

    /// <summary>The enabled event system, or none.</summary>
    public static EventSystem? Current => current is { IsAlive: true } ? current : null;

    /// <summary>The selected object; none when nothing is selected or it was destroyed.</summary>
    public GameObject? CurrentSelectedGameObject => selected is { IsAlive: true } ? selected : null;

    /// <summary>The object selected when the event system is first enabled.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }

    /// <summary>True while a selection change is sending its deselect and select events.</summary>
    public bool AlreadySelecting { get; private set; }

    /// <summary>Whether navigation, submit and cancel are sent to the selected object.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>Seconds before a held navigation input repeats, and between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    public float RepeatRate { get; set; } = 0.1f;

    /// <summary>The 2D action whose value steps the selection (x right, y up).</summary>
    public InputAction? MoveAction { get; set; }

    /// <summary>The action whose performing submits the selected object.</summary>
    public InputAction? SubmitAction
    {
        get => submitAction;
        set => Rebind(ref submitAction, value, OnSubmitPerformed);
    }

    /// <summary>The action whose performing cancels on the selected object.</summary>
    public InputAction? CancelAction
    {
        get => cancelAction;
        set => Rebind(ref cancelAction, value, OnCancelPerformed);
    }

    /// <summary>The pointer's state as the last frame left it.</summary>
    public PointerEventData Pointer => pointer ??= new PointerEventData(this);

    /// <summary>Whether the pointer is over an interface object.</summary>
    public bool IsPointerOverGameObject() => Pointer.PointerEnter is { IsAlive: true };

    /// <summary>Selects the object (or nothing), sending deselect to the old selection and select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? gameObject, BaseEventData? eventData = null)
    {
        if (AlreadySelecting)
        {
            EngineHost.Log.Error($"Attempting to select {gameObject?.Name} while already selecting an object.");
            return;
        }
        if (gameObject is not null && !gameObject.IsAlive)
        {
            gameObject = null;
        }
        if (gameObject == CurrentSelectedGameObject)
        {
            return;
        }
        AlreadySelecting = true;
        try
        {
            eventData ??= BaseData();
            ExecuteEvents.Execute(CurrentSelectedGameObject, eventData, ExecuteEvents.DeselectHandler);
            selected = gameObject;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            AlreadySelecting = false;
        }
    }

    /// <summary>The graphics under a point of interface world space, the topmost first.</summary>
    public void RaycastAll(Vector2 worldPoint, List<RaycastResult> results) => UIRuntime.Current.Raycast(worldPoint, results);

    /// <summary>Sends a navigation step to the selected object, as a held input would.</summary>
    public void Move(MoveDirection direction)
    {
        var data = Axis();
        data.Reset();
        data.MoveDir = direction;
        data.MoveVector = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            _ => Vector2.Zero,
        };
        ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.MoveHandler);
    }

    /// <summary>Submits on the selected object.</summary>
    public void Submit() => ExecuteEvents.Execute(CurrentSelectedGameObject, BaseData(), ExecuteEvents.SubmitHandler);

    /// <summary>Cancels on the selected object.</summary>
    public void Cancel() => ExecuteEvents.Execute(CurrentSelectedGameObject, BaseData(), ExecuteEvents.CancelHandler);

    /// <remarks>Each time the event system becomes active and enabled: it becomes the current one.</remarks>
    protected override void OnEnable() => current = this;

    /// <remarks>Once, in the update phase of its first frame: selects the first selected object.</remarks>
    protected override void Start()
    {
        if (FirstSelectedGameObject is not null && CurrentSelectedGameObject is null)
        {
            SetSelectedGameObject(FirstSelectedGameObject);
        }
    }

    /// <remarks>Every frame, update phase: pointer events first, then navigation.</remarks>
    protected override void Update()
    {
        if (Current != this)
        {
            return;
        }
        ProcessPointer();
        ProcessNavigation();
    }

    /// <remarks>Each time the event system stops being active and enabled: the pointer leaves everything it was over.</remarks>
    protected override void OnDisable()
    {
        if (pointer is not null)
        {
            HandleEnterExit(pointer, null);
        }
        if (current == this)
        {
            current = null;
        }
    }

    /// <remarks>Once, when destroyed: stops listening to its actions.</remarks>
    protected override void OnDestroy()
    {
        SubmitAction = null;
        CancelAction = null;
    }

    private static void Rebind(ref InputAction? field, InputAction? value, Action<InputAction.CallbackContext> handler)
    {
        if (field is not null)
        {
            field.Performed -= handler;
        }
        field = value;
        if (field is not null)
        {
            field.Performed += handler;
        }
    }

    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            for (var u = b.Transform; u is not null; u = u.Parent)
            {
                if (t == u)
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    private BaseEventData BaseData()
    {
        baseData ??= new BaseEventData(this);
        baseData.Reset();
        return baseData;
    }

    private AxisEventData Axis() => axis ??= new AxisEventData(this);

    private void OnSubmitPerformed(InputAction.CallbackContext context) => submitQueued = true;

    private void OnCancelPerformed(InputAction.CallbackContext context) => cancelQueued = true;

    private void ProcessPointer()
    {
        var input = EngineHost.Input;
        var now = input.Current;
        var before = input.Previous;
        var screenHeight = EngineHost.Backend.ScreenHeight;
        var window = now.MousePosition;
        var position = new Vector2(window.X, screenHeight - window.Y);
        var data = Pointer;
        data.Reset();
        data.Delta = pointerSeen ? position - data.Position : Vector2.Zero;
        data.Position = position;
        data.ScrollDelta = now.MouseWheel;
        data.Button = MouseButton.Left;
        pointerSeen = true;

        RaycastAll(position, raycast);
        var hit = raycast.Count > 0 ? raycast[0] : default;
        data.PointerCurrentRaycast = hit;
        var over = hit.IsValid ? hit.GameObject : null;

        var down = now.MouseButton(MouseButton.Left);
        var wasDown = before.MouseButton(MouseButton.Left);
        if (down && !wasDown)
        {
            Press(data, over, hit);
        }
        if (!down && wasDown)
        {
            Release(data, over);
        }
        HandleEnterExit(data, over);
        if (down && wasDown)
        {
            Drag(data);
        }
        if (data.ScrollDelta != Vector2.Zero)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.ScrollHandler);
        }
    }

    private void Press(PointerEventData data, GameObject? over, RaycastResult hit)
    {
        data.EligibleForClick = true;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        // A press on something that can't be selected clears the selection.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != CurrentSelectedGameObject)
        {
            SetSelectedGameObject(null, data);
        }
        if (data.PointerEnter != over)
        {
            HandleEnterExit(data, over);
        }
        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var time = EngineHost.Clock.UnscaledTime;
        if (pressed is not null && pressed == data.PointerPress && time - data.ClickTime < 0.3)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }
        data.ClickTime = time;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
    }

    private void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        }
        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.PointerDrag.IsAlive)
        {
            return;
        }
        if (!data.Dragging && data.IsPointerMoving && (data.Position - data.PressPosition).Length() >= PixelDragThreshold)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging || !data.IsPointerMoving)
        {
            return;
        }
        // A drag takes the press over: releasing it is no click.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    // Exit goes to what the pointer left up to the root it shares with what it entered; enter to the new objects below that root.
    private void HandleEnterExit(PointerEventData data, GameObject? entered)
    {
        if (entered is null || data.PointerEnter is null || !data.PointerEnter.IsAlive)
        {
            // Innermost first: up from the object the pointer was over, then anything else still hovered.
            enterWalk.Clear();
            for (var t = data.PointerEnter is { IsAlive: true } left ? left.Transform : null; t is not null; t = t.Parent)
            {
                if (data.Hovered.Contains(t.GameObject))
                {
                    enterWalk.Add(t.GameObject);
                }
            }
            foreach (var go in data.Hovered)
            {
                if (!enterWalk.Contains(go))
                {
                    enterWalk.Add(go);
                }
            }
            data.Hovered.Clear();
            foreach (var go in enterWalk)
            {
                ExecuteEvents.Execute(go, data, ExecuteEvents.PointerExitHandler);
            }
            if (entered is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == entered)
        {
            return;
        }
        var common = FindCommonRoot(data.PointerEnter, entered);
        if (data.PointerEnter is { IsAlive: true })
        {
            for (var t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && t == common.Transform)
                {
                    break;
                }
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = entered;
        for (var t = entered.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }

    private void ProcessNavigation()
    {
        var submit = submitQueued;
        var cancel = cancelQueued;
        submitQueued = false;
        cancelQueued = false;
        if (!SendNavigationEvents)
        {
            return;
        }
        if (CurrentSelectedGameObject is not null)
        {
            if (submit)
            {
                Submit();
            }
            if (cancel)
            {
                Cancel();
            }
        }
        var vector = MoveAction is { Enabled: true } action ? action.ReadValue<Vector2>() : Vector2.Zero;
        var direction = DirectionOf(vector);
        if (direction == MoveDirection.None)
        {
            lastMove = MoveDirection.None;
            consecutiveMoves = 0;
            return;
        }
        var time = EngineHost.Clock.UnscaledTime;
        if (direction == lastMove && time < nextMoveTime)
        {
            return;
        }
        consecutiveMoves = direction == lastMove ? consecutiveMoves + 1 : 0;
        lastMove = direction;
        nextMoveTime = time + (consecutiveMoves == 0 ? RepeatDelay : RepeatRate);
        if (CurrentSelectedGameObject is null)
        {
            return;
        }
        var data = Axis();
        data.Reset();
        data.MoveVector = vector;
        data.MoveDir = direction;
        ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.MoveHandler);
    }

    private static MoveDirection DirectionOf(Vector2 v)
    {
        if (MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)) < MoveDeadZone)
        {
            return MoveDirection.None;
        }
        if (MathF.Abs(v.X) > MathF.Abs(v.Y))
        {
            return v.X > 0f ? MoveDirection.Right : MoveDirection.Left;
        }
        return v.Y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }
}
