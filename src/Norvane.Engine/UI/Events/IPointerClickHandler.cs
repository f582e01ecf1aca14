namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when a press and release over the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
