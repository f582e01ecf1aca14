namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when the drag ended.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
