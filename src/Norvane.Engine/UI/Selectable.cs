using Norvane.Engine.Templates;
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI.Events;

namespace Norvane.Engine.UI;

/// <summary>The base of every control: interactable flag, selection, navigation to other controls and the look of each state.</summary>
[TemplateComponent]
public class Selectable : Behaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private SelectionState shownState = SelectionState.Normal;
    private bool stateShown;

    /// <summary>How a control shows its state.</summary>
    public enum Transition
    {
        None,

        /// <summary>The target graphic is tinted with the state's colour.</summary>
        ColorTint,

        /// <summary>The target image shows the state's sprite.</summary>
        SpriteSwap,
    }

    /// <summary>The states a control is shown in, from the one that counts least.</summary>
    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    /// <summary>The control's own flag; canvas groups above may still forbid interaction (see <see cref="IsInteractable"/>).</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }
            interactable = value;
            if (!value && EventSystem.Current is { } events && events.CurrentSelectedGameObject == GameObjectOrNull)
            {
                events.SetSelectedGameObject(null);
            }
            RefreshState(false);
        }
    }

    public Navigation Navigation { get; set; } = Navigation.Default;

    public Transition TransitionMode { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The sprites the target image shows in each state, in sprite-swap mode.</summary>
    public SpriteState SpriteState { get; set; }

    /// <summary>The graphic that shows the control's state.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The target graphic as an image, or none.</summary>
    [TemplateIgnore]
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>True while the pointer is over the control.</summary>
    protected bool IsPointerInside { get; private set; }

    /// <summary>True while the control holds a press of the pointer.</summary>
    protected bool IsPointerDown { get; private set; }

    /// <summary>True while the control is the selected object.</summary>
    protected bool HasSelection { get; private set; }

    /// <summary>The state the control is in now.</summary>
    protected SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }
            if (HasSelection)
            {
                return SelectionState.Selected;
            }
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    private GameObject? GameObjectOrNull => IsAlive ? GameObject : null;

    /// <summary>The own flag and every canvas group above allow interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Makes the control the selected object.</summary>
    public virtual void Select()
    {
        if (EventSystem.Current is { AlreadySelecting: false } events)
        {
            events.SetSelectedGameObject(GameObject);
        }
    }

    public virtual Selectable? FindSelectableOnLeft() =>
        Navigation.Mode == Navigation.NavigationMode.Explicit ? Navigation.SelectOnLeft
        : (Navigation.Mode & Navigation.NavigationMode.Horizontal) != 0 ? FindSelectable(-Vector2.UnitX) : null;

    public virtual Selectable? FindSelectableOnRight() =>
        Navigation.Mode == Navigation.NavigationMode.Explicit ? Navigation.SelectOnRight
        : (Navigation.Mode & Navigation.NavigationMode.Horizontal) != 0 ? FindSelectable(Vector2.UnitX) : null;

    public virtual Selectable? FindSelectableOnUp() =>
        Navigation.Mode == Navigation.NavigationMode.Explicit ? Navigation.SelectOnUp
        : (Navigation.Mode & Navigation.NavigationMode.Vertical) != 0 ? FindSelectable(Vector2.UnitY) : null;

    public virtual Selectable? FindSelectableOnDown() =>
        Navigation.Mode == Navigation.NavigationMode.Explicit ? Navigation.SelectOnDown
        : (Navigation.Mode & Navigation.NavigationMode.Vertical) != 0 ? FindSelectable(-Vector2.UnitY) : null;

    /// <summary>The nearest interactable, navigable control whose centre lies in the world direction from this control's edge.</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        direction = Vector2.Normalize(direction);
        var from = EdgePoint(direction);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        var all = UIRuntime.Current.Selectables;
        for (var i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == this || !other.IsInteractable() || other.Navigation.Mode == Navigation.NavigationMode.None)
            {
                continue;
            }
            var to = other.CenterInWorld() - from;
            var dot = Vector2.Dot(direction, to);
            if (dot <= 0f)
            {
                continue;
            }
            var score = dot / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is not null && next.IsActiveAndEnabled)
        {
            eventData.SelectedObject = next.GameObject;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left)
        {
            return;
        }
        if (IsInteractable() && Navigation.Mode != Navigation.NavigationMode.None && EventSystem.Current is { } events)
        {
            events.SetSelectedGameObject(GameObject, eventData);
        }
        IsPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left)
        {
            return;
        }
        IsPointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState(false);
    }

    public virtual void OnSelect(BaseEventData? eventData)
    {
        HasSelection = true;
        RefreshState(false);
    }

    public virtual void OnDeselect(BaseEventData? eventData)
    {
        HasSelection = false;
        RefreshState(false);
    }

    /// <summary>Shows the state the control is in when it differs from the one shown (canvas groups can change it).</summary>
    internal void RefreshState(bool instant)
    {
        var state = CurrentSelectionState;
        if (stateShown && state == shownState && !instant)
        {
            return;
        }
        stateShown = true;
        shownState = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows a state by the transition mode.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (TargetGraphic is null || !TargetGraphic.IsAlive)
        {
            return;
        }
        if (TransitionMode == Transition.SpriteSwap)
        {
            if (Image is { } image)
            {
                var sprites = SpriteState;
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => sprites.HighlightedSprite,
                    SelectionState.Pressed => sprites.PressedSprite,
                    SelectionState.Selected => sprites.SelectedSprite,
                    SelectionState.Disabled => sprites.DisabledSprite,
                    _ => null,
                };
            }
            return;
        }
        if (TransitionMode != Transition.ColorTint)
        {
            return;
        }
        var colors = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
        var m = colors.ColorMultiplier;
        var target = new Color(tint.R * m, tint.G * m, tint.B * m, tint.A * m);
        TargetGraphic.CrossFadeColor(target, instant ? 0f : colors.FadeDuration, true, true);
    }

    /// <remarks>Each time the control becomes active and enabled: it can be navigated to, and shows its state at once.</remarks>
    protected override void OnEnable()
    {
        UIRuntime.Current.Register(this);
        if (EventSystem.Current is { } events && events.CurrentSelectedGameObject == GameObject)
        {
            HasSelection = true;
        }
        RefreshState(true);
    }

    /// <remarks>Each time the control stops being active and enabled: it forgets pointer and selection and shows its normal state.</remarks>
    protected override void OnDisable()
    {
        UIRuntime.Current.Unregister(this);
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        RefreshState(true);
    }

    private Vector2 CenterInWorld()
    {
        if (Transform is not RectTransform rect)
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        var r = rect.Rect;
        var c = Vector3.Transform(new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f), rect.LocalToWorldMatrix);
        return new Vector2(c.X, c.Y);
    }

    // Where a step in the direction leaves this control's rectangle.
    private Vector2 EdgePoint(Vector2 worldDirection)
    {
        if (Transform is not RectTransform rect)
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        var m = rect.LocalToWorldMatrix;
        Matrix4x4.Invert(m, out var inverse);
        var local = Vector3.TransformNormal(new Vector3(worldDirection, 0f), inverse);
        var d = new Vector2(local.X, local.Y);
        var scale = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        if (scale > 0f)
        {
            d /= scale;
        }
        var r = rect.Rect;
        var point = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f) + new Vector2(r.Width, r.Height) * d * 0.5f;
        var w = Vector3.Transform(new Vector3(point, 0f), m);
        return new Vector2(w.X, w.Y);
    }
}
