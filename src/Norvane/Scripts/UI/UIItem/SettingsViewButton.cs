using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using AnimationComponent = Norvane.Engine.Animation.Animation;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A tab button of the older settings hub: a selected look while its tab shows, a white label while it has the focus.</summary>
public sealed class SettingsViewButton : UIItemPresenter
{
    /// <summary>The label's colour without the focus.</summary>
    public static readonly Color NormalColor = new(0.64705884f, 0.64705884f, 0.68235296f, 1f);

    /// <summary>The label's colour with the focus.</summary>
    public static readonly Color SelectedColor = Color.White;

    [UIFieldInit("SettingsViewButton")]
    private ButtonEx? settingsViewButton_ButtonEx = null;

    [UIFieldInit("SettingsViewButton")]
    private SimpleRaycast? settingsViewButton_SimpleRaycast = null;

    [UIFieldInit("Selected")]
    private Image? selected_Image = null;

    [UIFieldInit("Selected")]
    private AnimationComponent? selected_Animation = null;

    [UIFieldInit("Selected")]
    private CanvasGroup? selected_CanvasGroup = null;

    [UIFieldInit("NormalText")]
    private Text? normalText_Text = null;

    [UISerializable]
    private int id = 0;

    /// <summary>The tab's id, from the item's configuration.</summary>
    public int Id => id;

    /// <summary>The one listener of a click, given the tab's id.</summary>
    public Action<int>? OnClick { get; set; }

    /// <summary>The tab's button.</summary>
    public ButtonEx? Button => settingsViewButton_ButtonEx;

    /// <summary>The tab's click area.</summary>
    public SimpleRaycast? ClickArea => settingsViewButton_SimpleRaycast;

    /// <summary>The label.</summary>
    public Text? Label => normalText_Text;

    /// <summary>Whether the selected look shows.</summary>
    public bool IsToggledOn => selected_Image?.GameObject.ActiveSelf ?? false;

    /// <summary>The selected look's fading group, which its animation drives.</summary>
    public CanvasGroup? SelectedGroup => selected_CanvasGroup;

    /// <summary>The selected look's animation.</summary>
    public AnimationComponent? SelectedAnimation => selected_Animation;

    /// <remarks>At the item's first start: the click reports, the focus colours the label.</remarks>
    public override void Start()
    {
        base.Start();
        if (settingsViewButton_ButtonEx is not { } button)
        {
            return;
        }
        button.OnClick.AddListener(Click);
        button.onButtonSelected += _ => Colour(SelectedColor);
        button.onButtonDeselected += _ => Colour(NormalColor);
    }

    /// <summary>Reports the id to the listener, then shows the selected look.</summary>
    public void Click()
    {
        OnClick?.Invoke(id);
        ToggleOn();
    }

    /// <summary>Shows the selected look, whose animation plays as it appears.</summary>
    public void ToggleOn() => selected_Image?.GameObject.SetActive(true);

    /// <summary>Hides the selected look.</summary>
    public void ToggleOff() => selected_Image?.GameObject.SetActive(false);

    private void Colour(Color color)
    {
        if (normalText_Text is not null)
        {
            normalText_Text.Color = color;
        }
    }
}
