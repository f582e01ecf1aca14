namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when the object became the selected object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData? eventData);
}
