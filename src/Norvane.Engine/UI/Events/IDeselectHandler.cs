namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when the object stopped being the selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData? eventData);
}
