using Norvane.Engine.Core;
using Norvane.Engine.UI.Events;

namespace Norvane.Engine.UI;

/// <summary>An entry of an open dropdown list: cancelling on it closes the list.</summary>
public sealed class DropdownItem : Behaviour, ICancelHandler
{
    public Dropdown? Owner { get; set; }

    public void OnCancel(BaseEventData? eventData) => Owner?.Hide();
}
