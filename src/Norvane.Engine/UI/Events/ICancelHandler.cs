namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when the cancel input while the object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData? eventData);
}
