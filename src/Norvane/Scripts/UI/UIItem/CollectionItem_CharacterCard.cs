using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A character card of the collection: shows whether the character is unlocked and opens the collection page for it.</summary>
public sealed class CollectionItem_CharacterCard : UIItemPresenter
{
    private readonly UIManager uiManager;
    private readonly SettingsStore settings;

    [UIFieldInit("Unlocked")]
    private GameObject? unlocked = null;

    [UIFieldInit("Locked")]
    private GameObject? locked = null;

    [UIFieldInit("Button")]
    private ButtonEx? button_ButtonEx = null;

    [UIFieldInit("Button")]
    private Image? button_Image = null;

    [UISerializable]
    private int characterId = 0;

    /// <summary>Made by the card's scope with the view manager that shows the page and the settings store that holds the unlocks.</summary>
    public CollectionItem_CharacterCard(UIManager uiManager, SettingsStore settings)
    {
        this.uiManager = uiManager;
        this.settings = settings;
    }

    /// <summary>The character's collection id, from the card's configuration.</summary>
    public int CharacterId => characterId;

    /// <summary>The card's button.</summary>
    public ButtonEx? Button => button_ButtonEx;

    /// <summary>The card's image.</summary>
    public Image? ButtonImage => button_Image;

    /// <summary>Whether the unlocked look shows.</summary>
    public bool ShowsUnlocked => unlocked?.ActiveSelf ?? false;

    /// <summary>Whether the locked look shows.</summary>
    public bool ShowsLocked => locked?.ActiveSelf ?? false;

    /// <remarks>At the card's first start: the click opens the page.</remarks>
    public override void Start()
    {
        base.Start();
        button_ButtonEx?.OnClick.AddListener(() => OnClick().Forget());
    }

    /// <summary>Shows the collection page and hands it this card's character; the unlock state plays no part.</summary>
    public async Task OnClick()
    {
        var view = await uiManager.ShowUIAsync<CollectionView>(UIViewInfoReference.CollectionView.ToUIViewInfo());
        if (view is not null)
        {
            view.CharacterId = characterId;
        }
    }

    /// <remarks>Each time the card is shown: the look follows the unlock set of the moment.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        var isUnlocked = settings.Settings?.CollectionCharacterUnlocks.Contains(characterId) ?? false;
        unlocked?.SetActive(isUnlocked);
        locked?.SetActive(!isUnlocked);
    }
}
