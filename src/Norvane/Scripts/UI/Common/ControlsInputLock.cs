using Norvane.Engine.UI;

namespace Norvane.Scripts.UI.Common;

/// <summary>
/// The dialogue views' controls while input is off: every button and every toggle but the skip toggle (so skipping can
/// still be switched off) stops taking input, and their flags are given back as they were; the click panel stops taking clicks.
/// </summary>
/// <remarks>A second disable while disabled takes no second snapshot. Main thread only.</remarks>
public sealed class ControlsInputLock
{
    private readonly Stack<List<bool>> buttonsInteractable = new();
    private readonly Stack<List<bool>> togglesInteractable = new();

    /// <summary>The controls take input: no disable is in force.</summary>
    public bool InputEnable { get; private set; } = true;

    /// <summary>Forgets every snapshot recorded.</summary>
    public void Clear()
    {
        buttonsInteractable.Clear();
        togglesInteractable.Clear();
    }

    /// <summary>Records and clears the controls' interactable flags, and stops the click panel taking clicks.</summary>
    public void Disable(IReadOnlyList<Selectable> buttons, IReadOnlyList<Selectable> toggles, Selectable? skipToggle, Graphic? clickPanel)
    {
        if (!InputEnable)
        {
            return;
        }
        var buttonFlags = new List<bool>();
        foreach (var button in buttons)
        {
            buttonFlags.Add(button.Interactable);
            button.Interactable = false;
        }
        buttonsInteractable.Push(buttonFlags);
        var toggleFlags = new List<bool>();
        foreach (var toggle in toggles)
        {
            toggleFlags.Add(toggle.Interactable);
            if (toggle != skipToggle)
            {
                toggle.Interactable = false;
            }
        }
        togglesInteractable.Push(toggleFlags);
        if (clickPanel is not null)
        {
            clickPanel.RaycastTarget = false;
        }
        InputEnable = false;
    }

    /// <summary>Gives the controls the flags last recorded (for the controls both the list and the record hold), and the click panel its clicks.</summary>
    public void Restore(IReadOnlyList<Selectable> buttons, IReadOnlyList<Selectable> toggles, Graphic? clickPanel)
    {
        if (InputEnable)
        {
            return;
        }
        if (buttonsInteractable.TryPop(out var buttonFlags))
        {
            for (var i = 0; i < Math.Min(buttons.Count, buttonFlags.Count); i++)
            {
                buttons[i].Interactable = buttonFlags[i];
            }
        }
        if (togglesInteractable.TryPop(out var toggleFlags))
        {
            for (var i = 0; i < Math.Min(toggles.Count, toggleFlags.Count); i++)
            {
                toggles[i].Interactable = toggleFlags[i];
            }
        }
        if (clickPanel is not null)
        {
            clickPanel.RaycastTarget = true;
        }
        InputEnable = true;
    }
}
