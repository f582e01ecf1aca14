namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when a navigation step while the object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
