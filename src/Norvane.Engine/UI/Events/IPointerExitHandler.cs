namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when the pointer left the object and its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
