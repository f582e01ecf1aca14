using System.Diagnostics.CodeAnalysis;
using Norvane.Engine;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.Common;

/// <summary>A toggle that makes the interface sounds, reports hover and selection and keeps its on look while it is on.</summary>
[TemplateComponent]
public class ToggleEx : Toggle
{
    private readonly InterfaceSoundPlayer sounds = new();
    private Color normalColor;
    private Color highlightedColor;
    private Color selectedColor;
    private Sprite? normalSprite;
    private Sprite? highlightedSprite;
    private Sprite? pressedSprite;

    /// <summary>An index the toggle carries; the views use it as the index of the tab it shows.</summary>
    public int Param { get; set; }

    /// <summary>Raised after the pointer entered the toggle.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The controls' event names are their interface.")]
    public event Action<PointerEventData>? onButtonEnter;

    /// <summary>Raised after the pointer left the toggle.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The controls' event names are their interface.")]
    public event Action<PointerEventData>? onButtonExit;

    /// <summary>Raised after the toggle took the focus.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The controls' event names are their interface.")]
    public event Action<BaseEventData?>? onButtonSelected;

    /// <summary>Raised after the toggle lost the focus.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The controls' event names are their interface.")]
    public event Action<BaseEventData?>? onButtonDeselected;

    /// <summary>Shows the toggle in its on or off look: the pressed or normal sprite in sprite-swap mode, the selected colour or the captured ones in colour-tint mode.</summary>
    /// <remarks>On every change of the value; not when the component wakes, so the template's look stands until the first change.</remarks>
    public void RefreshSelectedState(bool on)
    {
        if (!EngineHost.IsBooted)
        {
            return;
        }
        switch (TransitionMode)
        {
            case Transition.SpriteSwap when Image is { } image:
                image.Sprite = on ? pressedSprite : normalSprite;
                break;
            case Transition.ColorTint:
                Colors = Colors with
                {
                    NormalColor = on ? selectedColor : normalColor,
                    HighlightedColor = on ? selectedColor : highlightedColor,
                };
                break;
        }
    }

    /// <inheritdoc/>
    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        sounds.Play(AudioInfoReference.ui_sfxgroup.UI_Highlight);
        onButtonEnter?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onButtonExit?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public override void OnSelect(BaseEventData? eventData)
    {
        base.OnSelect(eventData);
        onButtonSelected?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public override void OnDeselect(BaseEventData? eventData)
    {
        base.OnDeselect(eventData);
        onButtonDeselected?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        sounds.Play(AudioInfoReference.ui_sfxgroup.UI_Click);
    }

    /// <remarks>When the component first wakes: captures the template's look and follows value changes.</remarks>
    protected override void Awake()
    {
        base.Awake();
        switch (TransitionMode)
        {
            case Transition.SpriteSwap:
                normalSprite = Image?.Sprite;
                highlightedSprite = SpriteState.HighlightedSprite;
                pressedSprite = SpriteState.PressedSprite;
                break;
            case Transition.ColorTint:
                normalColor = Colors.NormalColor;
                highlightedColor = Colors.HighlightedColor;
                selectedColor = Colors.SelectedColor;
                break;
        }
        OnValueChanged.AddListener(RefreshSelectedState);
    }
}
