using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>One option of the character viewer: a toggle with a localised label that reports its key, place and value.</summary>
public sealed class CharacterAppreciationItem_Toggle : UIItemPresenter, IUIPool<KeyValuePair<string, int>>
{
    [UIFieldInit("Text")]
    private Text? text = null;

    [UIFieldInit("Toggle")]
    private ToggleEx? characterAppreciationItem_Toggle_ToggleEx = null;

    [UIFieldInit("Toggle")]
    private Image? characterAppreciationItem_Toggle_Image = null;

    private int index;

    /// <summary>The option's key.</summary>
    public string Key { get; private set; } = "";

    /// <summary>The option's place in the list it was filled from.</summary>
    public int Index => index;

    /// <summary>Called with the key, the place and the new value on every change of the toggle.</summary>
    public Action<string, int, bool>? OnClick { get; set; }

    /// <summary>The option's toggle.</summary>
    public ToggleEx? Toggle => characterAppreciationItem_Toggle_ToggleEx;

    /// <summary>The toggle's image.</summary>
    public Image? Image => characterAppreciationItem_Toggle_Image;

    /// <summary>The label.</summary>
    public Text? Label => text;

    /// <remarks>At the item's first start: every change of the toggle reaches <see cref="OnClick"/>.</remarks>
    public override void Start()
    {
        base.Start();
        characterAppreciationItem_Toggle_ToggleEx?.OnValueChanged.AddListener(on => OnClick?.Invoke(Key, index, on));
    }

    /// <summary>Takes the option: its key, and the text of its label id.</summary>
    /// <remarks>A pooled toggle filled again starts off, so an option never inherits the last one's value.</remarks>
    public void PoolSetData(KeyValuePair<string, int> data, int index)
    {
        Key = data.Key;
        this.index = index;
        characterAppreciationItem_Toggle_ToggleEx?.SetIsOnWithoutNotify(false);
        if (text is not null)
        {
            text.Value = data.Value.ToLanguage();
        }
    }
}
