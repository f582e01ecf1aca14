using System.Numerics;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.UI.Common;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>Keyboard and gamepad movement over the option buttons of a choice list's pool.</summary>
public static class ChoiceNavigation
{
    /// <summary>The option buttons of the copies in use, in list order (the first button in each copy).</summary>
    public static List<ButtonEx?> Buttons(UIItemPool? pool) =>
        pool is null ? [] : pool.ActivityGoPool.Select(copy => copy.GetComponentInChildren<ButtonEx>(includeInactive: true)).ToList();

    /// <summary>Each button goes down and right to the next usable button round the list, up and left to the one before; a lone button leads to itself.</summary>
    public static void Link(UIItemPool? pool)
    {
        var buttons = Buttons(pool);
        var count = buttons.Count;
        for (var p = 0; p < count; p++)
        {
            if (buttons[p] is not { } button)
            {
                continue;
            }
            Selectable? next = null;
            for (var step = 1; step <= count && next is null; step++)
            {
                next = Usable(buttons[(p + step) % count]);
            }
            Selectable? previous = null;
            for (var step = count - 1; step >= 0 && previous is null; step--)
            {
                previous = Usable(buttons[(p + step) % count]);
            }
            button.Navigation = new Navigation(Navigation.NavigationMode.Explicit, previous, next, previous, next);
        }
    }

    /// <summary>Moves the selection into the list: every option deselected, then the last one selected for a move to the left, else the first.</summary>
    public static void SelectInto(UIItemPool? pool, Vector2 direction)
    {
        var buttons = Buttons(pool);
        var events = EventSystem.Current;
        events?.SetSelectedGameObject(null);
        foreach (var button in buttons)
        {
            button?.OnDeselect(null);
        }
        var target = direction.X < 0f ? buttons.LastOrDefault() : buttons.FirstOrDefault();
        if (target is not null)
        {
            events?.SetSelectedGameObject(target.GameObject);
        }
    }

    private static Selectable? Usable(Selectable? button) =>
        button is { GameObject.ActiveInHierarchy: true, Interactable: true } ? button : null;
}
