namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when the submit input while the object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData? eventData);
}
