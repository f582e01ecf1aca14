namespace Norvane.Engine.UI.Events;

/// <summary>Receives an event when the wheel turned over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
