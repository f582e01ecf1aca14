using Norvane.Engine.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A menu entry: a button with a selection mark shown while it is hovered or has the focus.</summary>
public sealed class MenuButton : UIItemPresenter
{
    [UIFieldInit("Normal")]
    private Image? normal_Image = null;

    [UIFieldInit("Normal")]
    private ButtonEx? normal_ButtonEx = null;

    [UIFieldInit("Selected")]
    private Image? selected = null;

    /// <summary>Raised when the entry is clicked.</summary>
    public event Action? OnClick;

    /// <summary>The entry's button.</summary>
    public ButtonEx? Button => normal_ButtonEx;

    /// <summary>The entry's picture.</summary>
    public Image? Picture => normal_Image;

    /// <summary>Whether the selection mark shows.</summary>
    public bool IsMarked => selected?.GameObject.ActiveSelf ?? false;

    /// <remarks>At the item's first start: hover marks the entry and gives it the focus; leaving, a click and losing the focus take the mark away.</remarks>
    public override void Start()
    {
        base.Start();
        if (normal_ButtonEx is not { } button)
        {
            return;
        }
        button.onButtonEnter += _ =>
        {
            Mark(true);
            button.Select();
        };
        button.onButtonExit += _ => Mark(false);
        button.OnClick.AddListener(() =>
        {
            OnClick?.Invoke();
            Mark(false);
        });
        button.onButtonSelected += _ => Mark(true);
        button.onButtonDeselected += _ => Mark(false);
    }

    private void Mark(bool on) => selected?.GameObject.SetActive(on);
}
