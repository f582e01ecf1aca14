using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Config;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The collection page of one character: its main picture and a side bar of four tabs (storylines, gallery scenes, side stories, character viewer).</summary>
public sealed class CollectionView : UIViewPresenter, IUINavigate
{
    /// <summary>Tab of the storylines.</summary>
    public const int ChapterTab = 0;

    /// <summary>Tab of the gallery scenes.</summary>
    public const int GalleryTab = 1;

    /// <summary>Tab of the side stories.</summary>
    public const int SideStoryTab = 2;

    /// <summary>Tab of the character viewer.</summary>
    public const int CharacterTab = 3;

    private readonly EventManager eventManager;
    private readonly GameplayControlsManager gameplayControlsManager;

    [UIFieldInit("CharacterMain")]
    private Image? characterMain_Image = null;

    [UIFieldInit("BackButton")]
    private Button? backButton_Button = null;

    [UIFieldInit("CollectionView_LeftBarButton_Chapter")]
    private CollectionView_LeftBarButton? collectionView_LeftBarButton_Chapter = null;

    [UIFieldInit("CollectionView_LeftBarButton_CG")]
    private CollectionView_LeftBarButton? collectionView_LeftBarButton_CG = null;

    [UIFieldInit("CollectionView_LeftBarButton_SideStory")]
    private CollectionView_LeftBarButton? collectionView_LeftBarButton_SideStory = null;

    [UIFieldInit("CollectionView_LeftBarButton_Character")]
    private CollectionView_LeftBarButton? collectionView_LeftBarButton_Character = null;

    [UIFieldInit("LeftBarLayout")]
    private Image? leftBarLayout_Image = null;

    [UIFieldInit("StorylineItem")]
    private StorylineItem? storylineItem = null;

    [UIFieldInit("GalleryItem")]
    private GalleryItem? galleryItem = null;

    [UIFieldInit("SideStoryItem")]
    private SideStoryItem? sideStoryItem = null;

    [UIFieldInit("CharacterAppreciationItem")]
    private CharacterAppreciationItem? characterAppreciationItem = null;

    [UIFieldInit("ChapterToggle")]
    private ToggleEx? chapterToggle_ToggleEx = null;

    [UIFieldInit("GalleryToggle")]
    private ToggleEx? galleryToggle_ToggleEx = null;

    [UIFieldInit("SideStoryToggle")]
    private ToggleEx? sideStoryToggle_ToggleEx = null;

    [UIFieldInit("CharacterToggle")]
    private ToggleEx? characterToggle_ToggleEx = null;

    private int characterId;
    private Task refreshing = Task.CompletedTask;

    /// <summary>Made by the view's scope with the event bus and the input routing.</summary>
    public CollectionView(EventManager eventManager, GameplayControlsManager gameplayControlsManager)
    {
        this.eventManager = eventManager;
        this.gameplayControlsManager = gameplayControlsManager;
    }

    /// <summary>The character's collection id; setting it loads the character's main picture.</summary>
    public int CharacterId
    {
        get => characterId;
        set
        {
            characterId = value;
            refreshing = RefreshData();
            refreshing.Forget();
        }
    }

    /// <summary>The load of the main picture that the last <see cref="CharacterId"/> started.</summary>
    public Task Refreshing => refreshing;

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>The main character picture.</summary>
    public Image? MainImage => characterMain_Image;

    /// <summary>The back button.</summary>
    public Button? BackButton => backButton_Button;

    /// <summary>The side bar, whose children are its entries.</summary>
    public Image? LeftBar => leftBarLayout_Image;

    /// <summary>The side-bar buttons in tab order.</summary>
    public IReadOnlyList<CollectionView_LeftBarButton?> BarButtons =>
        [collectionView_LeftBarButton_Chapter, collectionView_LeftBarButton_CG, collectionView_LeftBarButton_SideStory, collectionView_LeftBarButton_Character];

    /// <summary>The storylines tab.</summary>
    public StorylineItem? Storylines => storylineItem;

    /// <summary>The gallery-scenes tab.</summary>
    public GalleryItem? Galleries => galleryItem;

    /// <summary>The side-stories tab.</summary>
    public SideStoryItem? SideStories => sideStoryItem;

    /// <summary>The character-viewer tab.</summary>
    public CharacterAppreciationItem? Viewer => characterAppreciationItem;

    /// <summary>The selection toggles of the four tabs, in tab order.</summary>
    public IReadOnlyList<ToggleEx?> SelectionToggles => [chapterToggle_ToggleEx, galleryToggle_ToggleEx, sideStoryToggle_ToggleEx, characterToggle_ToggleEx];

    /// <remarks>At the view's first start: the back button closes, every side-bar toggle switches its tab, and the side bar is laid out.</remarks>
    public override void Start()
    {
        base.Start();
        backButton_Button?.OnClick.AddListener(() => HideAsync().Forget());
        foreach (var button in BarButtons)
        {
            if (button?.Toggle is { } toggle)
            {
                toggle.OnValueChanged.AddListener(isOn => OnToggleChanged(isOn, toggle.Param));
            }
        }
        RefreshLanguageSpecialSupply();
    }

    /// <summary>Mirrors every second shown side-bar entry, keeping its labels readable; hidden entries do not count.</summary>
    public void RefreshLanguageSpecialSupply()
    {
        if (leftBarLayout_Image is null)
        {
            return;
        }
        var bar = leftBarLayout_Image.GameObject.Transform;
        var shown = 0;
        for (var i = 0; i < bar.ChildCount; i++)
        {
            var entry = bar.GetChild(i);
            if (!entry.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var scale = shown % 2 == 1 ? new Vector3(-1f, 1f, 1f) : Vector3.One;
            entry.LocalScale = scale;
            foreach (var text in entry.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
            {
                text.GameObject.Transform.LocalScale = scale;
            }
            shown++;
        }
    }

    /// <summary>Shows the tab the param names with the page's character and hides the others; turning a toggle off does nothing.</summary>
    public void OnToggleChanged(bool isOn, int param)
    {
        if (!isOn)
        {
            return;
        }
        if (param is >= ChapterTab and <= CharacterTab)
        {
            SetActive(storylineItem, param == ChapterTab);
            SetActive(galleryItem, param == GalleryTab);
            SetActive(sideStoryItem, param == SideStoryTab);
            SetActive(characterAppreciationItem, param == CharacterTab);
            switch (param)
            {
                case ChapterTab when storylineItem is not null:
                    storylineItem.CharacterId = characterId;
                    break;
                case GalleryTab when galleryItem is not null:
                    galleryItem.CharacterId = characterId;
                    break;
                case SideStoryTab when sideStoryItem is not null:
                    sideStoryItem.CharacterId = characterId;
                    break;
                case CharacterTab when characterAppreciationItem is not null:
                    characterAppreciationItem.CharacterId = characterId;
                    break;
            }
            EventSystem.Current?.SetSelectedGameObject(SelectionToggles[param]?.GameObject);
        }
        characterMain_Image?.GameObject.SetActive(false);
    }

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter == this)
        {
            gameplayControlsManager.RegisterNavigateUI(this);
        }
    }

    /// <inheritdoc/>
    public void OnUINavigate(Vector2 vector2)
    {
        if (EventSystem.Current is not { } events || events.CurrentSelectedGameObject is not null)
        {
            return;
        }
        UIItemPresenter?[] panels = [storylineItem, galleryItem, sideStoryItem, characterAppreciationItem];
        var shown = Array.FindIndex(panels, p => p?.SceneObject is { ActiveSelf: true });
        var target = shown >= 0 ? SelectionToggles[shown] : chapterToggle_ToggleEx;
        events.SetSelectedGameObject(target?.GameObject);
    }

    /// <inheritdoc/>
    public void OnUICancel() => HideAsync().Forget();

    /// <inheritdoc/>
    public void OnUINavigateHold(Vector2 vector2)
    {
    }

    /// <inheritdoc/>
    public void OnUINavigateRelease()
    {
    }

    /// <inheritdoc/>
    public void OnUISubmit()
    {
    }

    /// <inheritdoc/>
    public void OnUIScroll(Vector2 vector2)
    {
    }

    /// <remarks>Each time the page is shown: a stage load closes it.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        eventManager.Bind(EventEnum.Stage_Loading, OnStageLoading);
    }

    /// <remarks>Each time the page is hidden: every tab is switched off and hidden.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var button in BarButtons)
        {
            if (button?.Toggle is { } toggle)
            {
                toggle.IsOn = false;
            }
        }
        SetActive(storylineItem, false);
        SetActive(galleryItem, false);
        SetActive(sideStoryItem, false);
        SetActive(characterAppreciationItem, false);
        eventManager.Unbind(EventEnum.Stage_Loading, OnStageLoading);
    }

    private async Task RefreshData()
    {
        characterMain_Image?.GameObject.SetActive(false);
        // Start-up does not load the collection records; the page shares the load its panels use.
        await CollectionRecords.LoadAsync();
        if (characterMain_Image is null || CollectionConfig.Instance?.TryGetCollectionData(characterId, out var collection) != true)
        {
            return;
        }
        await characterMain_Image.SetSpriteAsync(collection!.MainSpriteName);
        characterMain_Image.GameObject.SetActive(true);
    }

    private void OnStageLoading(List<object> args) => HideAsync().Forget();

    private static void SetActive(UIItemPresenter? panel, bool active) => panel?.SceneObject?.SetActive(active);
}
