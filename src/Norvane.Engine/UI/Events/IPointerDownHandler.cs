namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when a press began over the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
