using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>One answer button of the confirmation dialog; the dialog itself wires its click.</summary>
public sealed class TipsView_Button : UIItemPresenter
{
    [UIFieldInit("TipsView_Button")]
    private Image? tipsView_Button_Image = null;

    [UIFieldInit("TipsView_Button")]
    private ButtonEx? tipsView_Button_ButtonEx = null;

    [UIFieldInit("TipsView_Button")]
    private HorizontalLayoutGroup? tipsView_Button_HorizontalLayoutGroup = null;

    /// <summary>The button.</summary>
    public ButtonEx? Button => tipsView_Button_ButtonEx;

    /// <summary>The button's picture.</summary>
    public Image? Picture => tipsView_Button_Image;

    /// <summary>The layout around the caption.</summary>
    public HorizontalLayoutGroup? Layout => tipsView_Button_HorizontalLayoutGroup;
}
