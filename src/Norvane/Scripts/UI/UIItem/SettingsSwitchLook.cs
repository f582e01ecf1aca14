using Norvane.Engine.UI;
using Norvane.Scripts.UI.Framework;
using AnimationComponent = Norvane.Engine.Animation.Animation;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The look of an on/off switch of the older settings panels: an animated "on" or "off" face.</summary>
public abstract class SettingsSwitchLook : UIItemPresenter, ISettingsLook
{
    // Not private: the binding reads a base class's non-private fields only.
    [UIFieldInit("On")]
    private protected CanvasGroup? On_CanvasGroup = null;

    [UIFieldInit("On")]
    private protected AnimationComponent? On_Animation = null;

    [UIFieldInit("Off")]
    private protected CanvasGroup? Off_CanvasGroup = null;

    [UIFieldInit("Off")]
    private protected AnimationComponent? Off_Animation = null;

    /// <summary>The switch whose value the look follows.</summary>
    public abstract Toggle? Toggle { get; }

    /// <summary>The switch's background.</summary>
    public abstract Image? Background { get; }

    /// <summary>The "on" face's fading group.</summary>
    public CanvasGroup? OnGroup => On_CanvasGroup;

    /// <summary>The "off" face's fading group.</summary>
    public CanvasGroup? OffGroup => Off_CanvasGroup;

    /// <summary>The "on" face's animation.</summary>
    public AnimationComponent? OnAnimation => On_Animation;

    /// <summary>The "off" face's animation.</summary>
    public AnimationComponent? OffAnimation => Off_Animation;

    /// <remarks>At the item's first start: every change of the switch updates the look.</remarks>
    public override void Start()
    {
        base.Start();
        Toggle?.OnValueChanged.AddListener(OnToggleChanged);
    }

    /// <summary>Shows the "on" face when on and the "off" face when off.</summary>
    public void SetToggleDisplay(bool isOn)
    {
        On_Animation?.GameObject.SetActive(isOn);
        Off_Animation?.GameObject.SetActive(!isOn);
    }

    private void OnToggleChanged(bool isOn)
    {
        SetToggleDisplay(isOn);
        (isOn ? On_Animation : Off_Animation)?.Play();
    }
}
