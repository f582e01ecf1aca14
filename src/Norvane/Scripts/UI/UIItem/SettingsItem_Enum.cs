using Norvane.Engine.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>An arrow selector: a text between a left and a right arrow, whose clicks go to one listener.</summary>
public sealed class SettingsItem_Enum : UIItemPresenter
{
    [UIFieldInit("ArrowLeft")]
    private ButtonEx? arrowLeft_ButtonEx = null;

    [UIFieldInit("ArrowRight")]
    private ButtonEx? arrowRight_ButtonEx = null;

    [UIFieldInit("EnumText")]
    private Text? enumText = null;

    /// <summary>The one listener of an arrow click: false for the left arrow, true for the right.</summary>
    public Action<bool>? OnClickArrow { get; set; }

    /// <summary>The left arrow.</summary>
    public ButtonEx? ArrowLeft => arrowLeft_ButtonEx;

    /// <summary>The right arrow.</summary>
    public ButtonEx? ArrowRight => arrowRight_ButtonEx;

    /// <summary>The text shown between the arrows.</summary>
    public string Text => enumText?.Value ?? "";

    /// <remarks>At the item's first start: each arrow reports to the listener.</remarks>
    public override void Start()
    {
        base.Start();
        arrowLeft_ButtonEx?.OnClick.AddListener(() => OnClickArrow?.Invoke(false));
        arrowRight_ButtonEx?.OnClick.AddListener(() => OnClickArrow?.Invoke(true));
    }

    /// <summary>Makes both arrows interactable or not.</summary>
    public void SetInteractive(bool interactive)
    {
        if (arrowLeft_ButtonEx is not null)
        {
            arrowLeft_ButtonEx.Interactable = interactive;
        }
        if (arrowRight_ButtonEx is not null)
        {
            arrowRight_ButtonEx.Interactable = interactive;
        }
    }

    /// <summary>Sets the text between the arrows.</summary>
    public void UpdateEnumText(string text)
    {
        if (enumText is not null)
        {
            enumText.Value = text;
        }
    }
}
