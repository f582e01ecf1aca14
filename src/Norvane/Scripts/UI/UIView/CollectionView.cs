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
    private Image? CharacterMain_Image = null;

    [UIFieldInit("BackButton")]
    private Button? BackButton_Button = null;

    [UIFieldInit("CollectionView_LeftBarButton_Chapter")]
    private CollectionView_LeftBarButton? CollectionView_LeftBarButton_Chapter = null;

    [UIFieldInit("CollectionView_LeftBarButton_CG")]
    private CollectionView_LeftBarButton? CollectionView_LeftBarButton_CG = null;

    [UIFieldInit("CollectionView_LeftBarButton_SideStory")]
    private CollectionView_LeftBarButton? CollectionView_LeftBarButton_SideStory = null;

    [UIFieldInit("CollectionView_LeftBarButton_Character")]
    private CollectionView_LeftBarButton? CollectionView_LeftBarButton_Character = null;

    [UIFieldInit("LeftBarLayout")]
    private Image? LeftBarLayout_Image = null;

    [UIFieldInit("StorylineItem")]
    private StorylineItem? StorylineItem = null;

    [UIFieldInit("GalleryItem")]
    private GalleryItem? GalleryItem = null;

    [UIFieldInit("SideStoryItem")]
    private SideStoryItem? SideStoryItem = null;

    [UIFieldInit("CharacterAppreciationItem")]
    private CharacterAppreciationItem? CharacterAppreciationItem = null;

    [UIFieldInit("ChapterToggle")]
    private ToggleEx? ChapterToggle_ToggleEx = null;

    [UIFieldInit("GalleryToggle")]
    private ToggleEx? GalleryToggle_ToggleEx = null;

    [UIFieldInit("SideStoryToggle")]
    private ToggleEx? SideStoryToggle_ToggleEx = null;

    [UIFieldInit("CharacterToggle")]
    private ToggleEx? CharacterToggle_ToggleEx = null;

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
    public Image? MainImage => CharacterMain_Image;

    /// <summary>The back button.</summary>
    public Button? BackButton => BackButton_Button;

    /// <summary>The side bar, whose children are its entries.</summary>
    public Image? LeftBar => LeftBarLayout_Image;

    /// <summary>The side-bar buttons in tab order.</summary>
    public IReadOnlyList<CollectionView_LeftBarButton?> BarButtons =>
        [CollectionView_LeftBarButton_Chapter, CollectionView_LeftBarButton_CG, CollectionView_LeftBarButton_SideStory, CollectionView_LeftBarButton_Character];

    /// <summary>The storylines tab.</summary>
    public StorylineItem? Storylines => StorylineItem;

    /// <summary>The gallery-scenes tab.</summary>
    public GalleryItem? Galleries => GalleryItem;

    /// <summary>The side-stories tab.</summary>
    public SideStoryItem? SideStories => SideStoryItem;

    /// <summary>The character-viewer tab.</summary>
    public CharacterAppreciationItem? Viewer => CharacterAppreciationItem;

    /// <summary>The selection toggles of the four tabs, in tab order.</summary>
    public IReadOnlyList<ToggleEx?> SelectionToggles => [ChapterToggle_ToggleEx, GalleryToggle_ToggleEx, SideStoryToggle_ToggleEx, CharacterToggle_ToggleEx];

    /// <remarks>At the view's first start: the back button closes, every side-bar toggle switches its tab, and the side bar is laid out.</remarks>
    public override void Start()
    {
        base.Start();
        BackButton_Button?.OnClick.AddListener(() => HideAsync().Forget());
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
        if (LeftBarLayout_Image is null)
        {
            return;
        }
        var bar = LeftBarLayout_Image.GameObject.Transform;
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
            SetActive(StorylineItem, param == ChapterTab);
            SetActive(GalleryItem, param == GalleryTab);
            SetActive(SideStoryItem, param == SideStoryTab);
            SetActive(CharacterAppreciationItem, param == CharacterTab);
            switch (param)
            {
                case ChapterTab when StorylineItem is not null:
                    StorylineItem.CharacterId = characterId;
                    break;
                case GalleryTab when GalleryItem is not null:
                    GalleryItem.CharacterId = characterId;
                    break;
                case SideStoryTab when SideStoryItem is not null:
                    SideStoryItem.CharacterId = characterId;
                    break;
                case CharacterTab when CharacterAppreciationItem is not null:
                    CharacterAppreciationItem.CharacterId = characterId;
                    break;
            }
            EventSystem.Current?.SetSelectedGameObject(SelectionToggles[param]?.GameObject);
        }
        CharacterMain_Image?.GameObject.SetActive(false);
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
        UIItemPresenter?[] panels = [StorylineItem, GalleryItem, SideStoryItem, CharacterAppreciationItem];
        var shown = Array.FindIndex(panels, p => p?.SceneObject is { ActiveSelf: true });
        var target = shown >= 0 ? SelectionToggles[shown] : ChapterToggle_ToggleEx;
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
        SetActive(StorylineItem, false);
        SetActive(GalleryItem, false);
        SetActive(SideStoryItem, false);
        SetActive(CharacterAppreciationItem, false);
        eventManager.Unbind(EventEnum.Stage_Loading, OnStageLoading);
    }

    private async Task RefreshData()
    {
        CharacterMain_Image?.GameObject.SetActive(false);
        // Start-up does not load the collection records; the page shares the load its panels use.
        await CollectionRecords.LoadAsync();
        if (CharacterMain_Image is null || CollectionConfig.Instance?.TryGetCollectionData(characterId, out var collection) != true)
        {
            return;
        }
        await CharacterMain_Image.SetSpriteAsync(collection!.MainSpriteName);
        CharacterMain_Image.GameObject.SetActive(true);
    }

    private void OnStageLoading(List<object> args) => HideAsync().Forget();

    private static void SetActive(UIItemPresenter? panel, bool active) => panel?.SceneObject?.SetActive(active);
}
