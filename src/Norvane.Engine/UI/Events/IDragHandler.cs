namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when the dragging pointer moved.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
