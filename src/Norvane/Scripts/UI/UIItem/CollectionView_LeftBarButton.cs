using Norvane.Engine.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A side-bar entry of the collection page: a tab toggle whose highlight shows while it is hovered, selected or on.</summary>
public sealed class CollectionView_LeftBarButton : UIItemPresenter
{
    [UIFieldInit("Normal")]
    private ToggleEx? normal_ToggleEx = null;

    [UIFieldInit("Normal")]
    private Image? normal_Image = null;

    [UIFieldInit("Selected")]
    private Image? selected_Image = null;

    [UIFieldInit("NormalText")]
    private Text? normalText_Text = null;

    [UIFieldInit("SelectedText")]
    private Text? selectedText_Text = null;

    /// <summary>The tab's toggle; its <see cref="ToggleEx.Param"/> names the tab.</summary>
    public ToggleEx? Toggle => normal_ToggleEx;

    /// <summary>The entry's normal image.</summary>
    public Image? NormalImage => normal_Image;

    /// <summary>The normal label.</summary>
    public Text? NormalText => normalText_Text;

    /// <summary>The highlighted label.</summary>
    public Text? SelectedText => selectedText_Text;

    /// <summary>Whether the highlight shows.</summary>
    public bool SelectedShown => selected_Image?.GameObject.ActiveSelf ?? false;

    /// <remarks>At the entry's first start: hover and selection show the highlight, leaving hides it, and the value carries it.</remarks>
    public override void Start()
    {
        base.Start();
        if (normal_ToggleEx is null)
        {
            return;
        }
        normal_ToggleEx.onButtonEnter += _ => ShowSelected();
        normal_ToggleEx.onButtonSelected += _ => ShowSelected();
        normal_ToggleEx.onButtonExit += _ => HideSelected();
        normal_ToggleEx.onButtonDeselected += _ => HideSelected();
        normal_ToggleEx.OnValueChanged.AddListener(OnToggleValueChanged);
    }

    /// <summary>Shows the highlight.</summary>
    public void ShowSelected() => selected_Image?.GameObject.SetActive(true);

    /// <summary>Hides the highlight unless the tab is on.</summary>
    public void HideSelected()
    {
        if (normal_ToggleEx is { IsOn: true })
        {
            return;
        }
        selected_Image?.GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the highlight with the toggle.</summary>
    public void OnToggleValueChanged(bool isOn) => selected_Image?.GameObject.SetActive(isOn);
}
