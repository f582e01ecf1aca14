using Norvane.Engine.Templates;
using Norvane.Engine.UI.Events;

namespace Norvane.Engine.UI;

/// <summary>An on/off control; in a group, switching one on switches the others off.</summary>
[TemplateComponent]
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>How the check graphic follows the value.</summary>
    public enum ToggleTransition
    {
        None,
        Fade,
    }

    /// <summary>Raised with the value each time it changes, also when code sets it.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic shown while on (the check mark).</summary>
    public Graphic? Graphic { get; set; }

    public ToggleTransition ToggleTransitionMode { get; set; } = ToggleTransition.Fade;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The group that keeps at most one of its toggles on.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }
            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.RegisterToggle(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this);
                }
            }
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left)
        {
            return;
        }
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData? eventData) => InternalToggle();

    /// <remarks>Each time the toggle becomes active and enabled: it joins its group and shows its value at once.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.RegisterToggle(this);
            if (isOn)
            {
                group.NotifyToggleOn(this);
            }
        }
        PlayEffect(true);
    }

    /// <remarks>Each time the toggle stops being active and enabled: it leaves its group.</remarks>
    protected override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        IsOn = !IsOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }
        isOn = value;
        // A group that may not be left with nothing on keeps this one on.
        if (group is not null && group.IsActiveAndEnabled && IsActiveAndEnabled
            && (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff)))
        {
            isOn = true;
            group.NotifyToggleOn(this, notify);
        }
        PlayEffect(ToggleTransitionMode == ToggleTransition.None);
        if (notify)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    private void PlayEffect(bool instant)
    {
        if (Graphic is null || !Graphic.IsAlive)
        {
            return;
        }
        Graphic.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }
}
