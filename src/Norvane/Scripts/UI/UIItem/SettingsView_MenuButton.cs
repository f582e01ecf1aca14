using Norvane.Engine.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>One entry of the settings overlay's menu: an arrow marks the current tab and a line the hovered one.</summary>
public sealed class SettingsView_MenuButton : UIItemPresenter
{
    [UIFieldInit("Arrow")]
    private Image? arrow = null;

    [UIFieldInit("Line")]
    private Image? line = null;

    [UIFieldInit("Button")]
    private ButtonEx? button_ButtonEx = null;

    [UISerializable]
    private int id = 0;

    /// <summary>The entry's id, from the item's configuration.</summary>
    public int Id => id;

    /// <summary>The one listener of a click, given the entry's id.</summary>
    public Action<int>? OnClick { get; set; }

    /// <summary>The entry's button.</summary>
    public ButtonEx? Button => button_ButtonEx;

    /// <summary>Whether the arrow marks this entry as the current tab.</summary>
    public bool IsToggledOn => arrow?.GameObject.ActiveSelf ?? false;

    /// <summary>Whether the hover line shows.</summary>
    public bool LineShown => line?.GameObject.ActiveSelf ?? false;

    /// <remarks>At the item's first start: hover shows the line, leaving hides it, and the click reports.</remarks>
    public override void Start()
    {
        base.Start();
        if (button_ButtonEx is null)
        {
            return;
        }
        button_ButtonEx.onButtonEnter += _ => SetActive(line, true);
        button_ButtonEx.onButtonExit += _ => SetActive(line, false);
        button_ButtonEx.OnClick.AddListener(Click);
    }

    /// <summary>Marks this entry, then reports the id to the listener, which moves the mark where it belongs.</summary>
    /// <remarks>Marked first, so an entry that is no tab (return to title) can take its mark off again.</remarks>
    public void Click()
    {
        ToggleOn();
        OnClick?.Invoke(id);
    }

    /// <summary>Shows the arrow.</summary>
    public void ToggleOn() => SetActive(arrow, true);

    /// <summary>Hides the arrow.</summary>
    public void ToggleOff() => SetActive(arrow, false);

    /// <summary>Hides the hover line.</summary>
    public void ClearLine() => SetActive(line, false);

    private static void SetActive(Image? image, bool active) => image?.GameObject.SetActive(active);
}
