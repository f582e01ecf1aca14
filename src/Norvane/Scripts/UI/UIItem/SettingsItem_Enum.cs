using Norvane.Engine.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>An arrow selector: a text between a left and a right arrow, whose clicks go to one listener.</summary>
public sealed class SettingsItem_Enum : UIItemPresenter
{
    [UIFieldInit("ArrowLeft")]
    private ButtonEx? ArrowLeft_ButtonEx = null;

    [UIFieldInit("ArrowRight")]
    private ButtonEx? ArrowRight_ButtonEx = null;

    [UIFieldInit("EnumText")]
    private Text? EnumText = null;

    /// <summary>The one listener of an arrow click: false for the left arrow, true for the right.</summary>
    public Action<bool>? OnClickArrow { get; set; }

    /// <summary>The left arrow.</summary>
    public ButtonEx? ArrowLeft => ArrowLeft_ButtonEx;

    /// <summary>The right arrow.</summary>
    public ButtonEx? ArrowRight => ArrowRight_ButtonEx;

    /// <summary>The text shown between the arrows.</summary>
    public string Text => EnumText?.Value ?? "";

    /// <remarks>At the item's first start: each arrow reports to the listener.</remarks>
    public override void Start()
    {
        base.Start();
        ArrowLeft_ButtonEx?.OnClick.AddListener(() => OnClickArrow?.Invoke(false));
        ArrowRight_ButtonEx?.OnClick.AddListener(() => OnClickArrow?.Invoke(true));
    }

    /// <summary>Makes both arrows interactable or not.</summary>
    public void SetInteractive(bool interactive)
    {
        if (ArrowLeft_ButtonEx is not null)
        {
            ArrowLeft_ButtonEx.Interactable = interactive;
        }
        if (ArrowRight_ButtonEx is not null)
        {
            ArrowRight_ButtonEx.Interactable = interactive;
        }
    }

    /// <summary>Sets the text between the arrows.</summary>
    public void UpdateEnumText(string text)
    {
        if (EnumText is not null)
        {
            EnumText.Value = text;
        }
    }
}
