using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.Common;

/// <summary>A toggle that makes the interface sounds, reports hover and selection, and keeps its pressed look while it is on.</summary>
[TemplateComponent]
public class ToggleEx : Toggle
{
    private AudioManager? audioManager;
    private Color normalColor;
    private Color highlightedColor;
    private Color selectedColor;
    private Sprite? normalSprite;
    private Sprite? pressedSprite;

    /// <summary>Raised after the pointer entered the toggle.</summary>
    public event Action<PointerEventData>? onButtonEnter;

    /// <summary>Raised after the pointer left the toggle.</summary>
    public event Action<PointerEventData>? onButtonExit;

    /// <summary>Raised after the toggle took the focus.</summary>
    public event Action<BaseEventData?>? onButtonSelected;

    /// <summary>Raised after the toggle lost the focus.</summary>
    public event Action<BaseEventData?>? onButtonDeselected;

    /// <summary>A number set in the template; views use it as a tab index.</summary>
    public int Param { get; set; }

    /// <inheritdoc/>
    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        PlaySound(AudioInfoReference.ui_sfxgroup.UI_Highlight);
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
        PlaySound(AudioInfoReference.ui_sfxgroup.UI_Click);
    }

    /// <summary>Shows the toggle as on (its selected colour or pressed sprite) or off (its own look).</summary>
    public void RefreshSelectedState(bool on)
    {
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

    /// <remarks>Once, when the object is first active: captures the template's look and follows the value from then on.</remarks>
    protected override void Awake()
    {
        base.Awake();
        normalSprite = Image?.Sprite;
        pressedSprite = SpriteState.PressedSprite;
        normalColor = Colors.NormalColor;
        highlightedColor = Colors.HighlightedColor;
        selectedColor = Colors.SelectedColor;
        OnValueChanged.AddListener(RefreshSelectedState);
    }

    // Sounds are not awaited: a failing playback never reaches the control.
    private void PlaySound(int audioId)
    {
        if (audioManager is null && GameLifetimeScope.Instance?.Container.TryResolve<AudioManager>(out var resolved) == true)
        {
            audioManager = resolved;
        }
        audioManager?.PlaySoundAsync(audioId.ToAudioInfo(), false, 1f).Forget();
    }
}
