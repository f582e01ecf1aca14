using System.Diagnostics.CodeAnalysis;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.Common;

/// <summary>A button that makes the interface sounds and reports hover and selection; while not interactable it ignores the pointer altogether.</summary>
[TemplateComponent]
public class ButtonEx : Button
{
    private readonly InterfaceSoundPlayer sounds = new();

    /// <summary>Raised after the pointer entered the button.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The controls' event names are their interface.")]
    public event Action<PointerEventData>? onButtonEnter;

    /// <summary>Raised after the pointer left the button.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The controls' event names are their interface.")]
    public event Action<PointerEventData>? onButtonExit;

    /// <summary>Raised after the button took the focus.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The controls' event names are their interface.")]
    public event Action<BaseEventData?>? onButtonSelected;

    /// <summary>Raised after the button lost the focus.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The controls' event names are their interface.")]
    public event Action<BaseEventData?>? onButtonDeselected;

    /// <inheritdoc/>
    public override void OnPointerEnter(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }
        sounds.Play(AudioInfoReference.ui_sfxgroup.UI_Highlight);
        base.OnPointerEnter(eventData);
        onButtonEnter?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public override void OnPointerExit(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }
        base.OnPointerExit(eventData);
        onButtonExit?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public override void OnSelect(BaseEventData? eventData)
    {
        if (!Interactable)
        {
            return;
        }
        base.OnSelect(eventData);
        onButtonSelected?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public override void OnDeselect(BaseEventData? eventData)
    {
        if (!Interactable)
        {
            return;
        }
        base.OnDeselect(eventData);
        onButtonDeselected?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }
        sounds.Play(AudioInfoReference.ui_sfxgroup.UI_Click);
        base.OnPointerClick(eventData);
    }
}
