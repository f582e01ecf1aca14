using Norvane.Engine.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A side-bar entry of the collection page: a tab toggle whose highlight shows while it is hovered, selected or on.</summary>
public sealed class CollectionView_LeftBarButton : UIItemPresenter
{
    [UIFieldInit("Normal")]
    private ToggleEx? Normal_ToggleEx = null;

    [UIFieldInit("Normal")]
    private Image? Normal_Image = null;

    [UIFieldInit("Selected")]
    private Image? Selected_Image = null;

    [UIFieldInit("NormalText")]
    private Text? NormalText_Text = null;

    [UIFieldInit("SelectedText")]
    private Text? SelectedText_Text = null;

    /// <summary>The tab's toggle; its <see cref="ToggleEx.Param"/> names the tab.</summary>
    public ToggleEx? Toggle => Normal_ToggleEx;

    /// <summary>The entry's normal image.</summary>
    public Image? NormalImage => Normal_Image;

    /// <summary>The normal label.</summary>
    public Text? NormalText => NormalText_Text;

    /// <summary>The highlighted label.</summary>
    public Text? SelectedText => SelectedText_Text;

    /// <summary>Whether the highlight shows.</summary>
    public bool SelectedShown => Selected_Image?.GameObject.ActiveSelf ?? false;

    /// <remarks>At the entry's first start: hover and selection show the highlight, leaving hides it, and the value carries it.</remarks>
    public override void Start()
    {
        base.Start();
        if (Normal_ToggleEx is null)
        {
            return;
        }
        Normal_ToggleEx.onButtonEnter += _ => ShowSelected();
        Normal_ToggleEx.onButtonSelected += _ => ShowSelected();
        Normal_ToggleEx.onButtonExit += _ => HideSelected();
        Normal_ToggleEx.onButtonDeselected += _ => HideSelected();
        Normal_ToggleEx.OnValueChanged.AddListener(OnToggleValueChanged);
    }

    /// <summary>Shows the highlight.</summary>
    public void ShowSelected() => Selected_Image?.GameObject.SetActive(true);

    /// <summary>Hides the highlight unless the tab is on.</summary>
    public void HideSelected()
    {
        if (Normal_ToggleEx is { IsOn: true })
        {
            return;
        }
        Selected_Image?.GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the highlight with the toggle.</summary>
    public void OnToggleValueChanged(bool isOn) => Selected_Image?.GameObject.SetActive(isOn);
}
