using Norvane.Engine.Core;

namespace Norvane.Engine.UI.Events;

/// <summary>What every interface event carries: the event system that sent it, and whether a handler used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem EventSystem { get; }

    /// <summary>The selected object; setting it selects another.</summary>
    public GameObject? SelectedObject
    {
        get => EventSystem.CurrentSelectedGameObject;
        set => EventSystem.SetSelectedGameObject(value, this);
    }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>Clears <see cref="Used"/> before the data is sent again.</summary>
    public void Reset() => Used = false;
}
