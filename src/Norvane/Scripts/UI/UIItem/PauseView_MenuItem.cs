using Norvane.Engine.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>One entry of the older pause menu: marked while hovered, focused or chosen.</summary>
public sealed class PauseView_MenuItem : UIItemPresenter
{
    /// <summary>The return-to-title entry, which never stays marked.</summary>
    public const int ReturnToTitleId = 4;

    [UIFieldInit("Selected")]
    private Image? selected = null;

    [UIFieldInit("Button")]
    private ButtonEx? button_ButtonEx = null;

    [UIFieldInit("Button")]
    private SimpleRaycast? button_SimpleRaycast = null;

    [UISerializable]
    private int id = 0;

    private bool isOn;

    /// <summary>The entry's id, from the item's configuration.</summary>
    public int Id => id;

    /// <summary>Whether the entry is the chosen one.</summary>
    public bool IsOn => isOn;

    /// <summary>Whether the mark shows.</summary>
    public bool IsMarked => selected?.GameObject.ActiveSelf ?? false;

    /// <summary>The one listener of a click, given the entry's id.</summary>
    public Action<int>? OnClick { get; set; }

    /// <summary>The entry's button.</summary>
    public ButtonEx? Button => button_ButtonEx;

    /// <summary>The entry's click area.</summary>
    public SimpleRaycast? ClickArea => button_SimpleRaycast;

    /// <remarks>At the item's first start: hover and focus mark the entry; leaving them unmarks it unless it is chosen.</remarks>
    public override void Start()
    {
        base.Start();
        if (button_ButtonEx is not { } button)
        {
            return;
        }
        button.OnClick.AddListener(Click);
        button.onButtonEnter += _ => Mark(true);
        button.onButtonSelected += _ => Mark(true);
        button.onButtonExit += _ => Mark(isOn);
        button.onButtonDeselected += _ => Mark(isOn);
    }

    /// <summary>Reports the id, then marks this entry as chosen; the return-to-title entry is unmarked instead.</summary>
    public void Click()
    {
        OnClick?.Invoke(id);
        if (id == ReturnToTitleId)
        {
            ToggleOff();
        }
        else
        {
            ToggleOn();
        }
    }

    /// <summary>Marks the entry as chosen.</summary>
    public void ToggleOn()
    {
        Mark(true);
        isOn = true;
    }

    /// <summary>Unmarks the entry.</summary>
    public void ToggleOff()
    {
        Mark(false);
        isOn = false;
    }

    private void Mark(bool on) => selected?.GameObject.SetActive(on);
}
