namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when the press the object took ended.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
