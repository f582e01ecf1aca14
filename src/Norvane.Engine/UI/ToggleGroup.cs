using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.UI;

/// <summary>Keeps at most one of its toggles on, and exactly one when switching all off is not allowed.</summary>
[TemplateComponent]
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group that are active, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Switches every other toggle of the group off, raising their change events when asked.</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        foreach (var other in toggles.ToArray())
        {
            if (other == toggle)
            {
                continue;
            }
            if (notify)
            {
                other.IsOn = false;
            }
            else
            {
                other.SetIsOnWithoutNotify(false);
            }
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var toggle in toggles)
        {
            if (toggle.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    /// <summary>The first toggle that is on, or none.</summary>
    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>Switches every toggle off, even when the group does not allow it.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var toggle in toggles.ToArray())
        {
            if (notify)
            {
                toggle.IsOn = false;
            }
            else
            {
                toggle.SetIsOnWithoutNotify(false);
            }
        }
        AllowSwitchOff = allow;
    }

    /// <summary>Makes the group valid: one toggle on when switching all off is not allowed, never more than one.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
            NotifyToggleOn(toggles[0]);
        }
        var first = GetFirstActiveToggle();
        if (first is not null)
        {
            NotifyToggleOn(first);
        }
    }

    /// <remarks>Once, in the update phase of its first frame, after its toggles joined: makes the group valid.</remarks>
    protected override void Start() => EnsureValidState();

    /// <remarks>Each time the group becomes active and enabled again: makes the group valid.</remarks>
    protected override void OnEnable()
    {
        if (Started)
        {
            EnsureValidState();
        }
    }
}
