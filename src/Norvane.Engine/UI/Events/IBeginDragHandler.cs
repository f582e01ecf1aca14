namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when a press over the object started to move.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
