using Norvane.Engine.UI;
using Norvane.Scripts.UI.Framework;
using AnimationComponent = Norvane.Engine.Animation.Animation;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The look of a check-style toggle of the older settings panels: a selection mark shown and animated while on.</summary>
public abstract class SettingsCheckLook : UIItemPresenter, ISettingsLook
{
    // Not private: the binding reads a base class's non-private fields only.
    [UIFieldInit("Toggle")]
    private protected Toggle? Toggle_Toggle = null;

    [UIFieldInit("Selected")]
    private protected Image? Selected_Image = null;

    [UIFieldInit("Selected")]
    private protected CanvasGroup? Selected_CanvasGroup = null;

    [UIFieldInit("Selected")]
    private protected AnimationComponent? Selected_Animation = null;

    /// <summary>The toggle whose value the look follows.</summary>
    public Toggle? Toggle => Toggle_Toggle;

    /// <summary>The selection mark.</summary>
    public Image? Selected => Selected_Image;

    /// <summary>The selection mark's fading group, which its animation drives.</summary>
    public CanvasGroup? SelectedGroup => Selected_CanvasGroup;

    /// <summary>The selection mark's animation.</summary>
    public AnimationComponent? SelectedAnimation => Selected_Animation;

    /// <remarks>At the item's first start: every change of the toggle updates the look.</remarks>
    public override void Start()
    {
        base.Start();
        Toggle_Toggle?.OnValueChanged.AddListener(OnToggleChanged);
    }

    /// <summary>Shows the selection mark exactly when on.</summary>
    public void SetToggleDisplay(bool isOn) => Selected_Image?.GameObject.SetActive(isOn);

    private void OnToggleChanged(bool isOn)
    {
        SetToggleDisplay(isOn);
        if (isOn)
        {
            Selected_Animation?.Play();
        }
    }
}
