using BrisalNovel;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Config;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>One option button of the choice list: its text, a highlight while pointed at or selected, and its branch index on a click.</summary>
public sealed class DialogueChoiceItem : UIItemPresenter, IUIPool<BranchInfo>
{
    /// <summary>Text alpha of an option shown although its display condition fails.</summary>
    public const float FadedAlpha = 0.5f;

    private readonly BranchConditionManager branchConditionManager;
    private readonly SettingsStore settings;

    [UIFieldInit("Button")]
    private ButtonEx? button_ButtonEx = null;

    [UIFieldInit("ChoiceText")]
    private Text? choiceText = null;

    [UIFieldInit("Selected")]
    private Image? selected = null;

    [UIFieldInit("SelectedChoiceText")]
    private Text? selectedChoiceText = null;

    private BranchInfo? branchInfo;
    private int index;

    /// <summary>Made by the item's scope with the choice-flag service and the settings store.</summary>
    public DialogueChoiceItem(BranchConditionManager branchConditionManager, SettingsStore settings)
    {
        this.branchConditionManager = branchConditionManager;
        this.settings = settings;
    }

    /// <summary>Set by the list; called with the option's branch index on a click.</summary>
    public Action<int>? OnClick { get; set; }

    /// <summary>The option shown.</summary>
    public BranchInfo? BranchInfo => branchInfo;

    /// <summary>The option's button.</summary>
    public ButtonEx? Button => button_ButtonEx;

    /// <summary>The option's text label.</summary>
    public Text? Text => choiceText;

    /// <summary>Whether the highlight shows.</summary>
    public bool IsHighlighted => selected is { GameObject.ActiveSelf: true };

    /// <summary>Shows the option: its text in the current language, its own position when it has one, faded when only shown faded.</summary>
    /// <remarks>The list position is not used: a click reports the option's branch index.</remarks>
    public void PoolSetData(BranchInfo data, int position)
    {
        branchInfo = data;
        index = data.BranchIndex;
        RefreshTexts();
        if (data.CustomPosition && SceneObject?.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = data.AnchoredPosition;
        }
        var alpha = data.FadeTextColorInsteadOfHide && !branchConditionManager.CheckDisplayCondition(data.DisplayCondition) ? FadedAlpha : 1f;
        foreach (var text in new[] { choiceText, selectedChoiceText })
        {
            if (text is not null)
            {
                text.Color = text.Color.WithAlpha(alpha);
            }
        }
    }

    /// <remarks>At the next start-up phase after the item was made: the button reports clicks, pointing and selection.</remarks>
    public override void Start()
    {
        base.Start();
        if (button_ButtonEx is not { } button)
        {
            return;
        }
        button.OnClick.AddListener(() => OnClick?.Invoke(index));
        button.onButtonEnter += OnPointerEnter;
        button.onButtonExit += OnPointerExit;
        button.onButtonSelected += OnButtonSelected;
        button.onButtonDeselected += OnButtonDeselected;
    }

    /// <summary>The pointer came onto the option: its hook runs and the highlight shows.</summary>
    public void OnPointerEnter(PointerEventData eventData) => Highlight(true);

    /// <summary>The pointer left the option: its hook runs and the highlight goes.</summary>
    public void OnPointerExit(PointerEventData eventData) => Highlight(false);

    /// <summary>The option took the selection: as when the pointer comes onto it.</summary>
    public void OnButtonSelected(BaseEventData? eventData) => Highlight(true);

    /// <summary>The option lost the selection: as when the pointer leaves it.</summary>
    public void OnButtonDeselected(BaseEventData? eventData) => Highlight(false);

    /// <remarks>Each time the copy becomes active: follows language changes.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        GameLifetimeScope.OnLanguageChanged += OnLanguageChanged;
    }

    /// <remarks>Each time the copy becomes inactive: the highlight goes, and language changes are no longer followed.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        selected?.GameObject.SetActive(false);
        GameLifetimeScope.OnLanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged() => RefreshTexts();

    private void Highlight(bool on)
    {
        if (on)
        {
            branchConditionManager.DoBranchPointerEnterOperation(branchInfo?.PointerEnterOperations ?? default);
        }
        else
        {
            branchConditionManager.DoBranchPointerExitOperation(branchInfo?.PointerExitOperations ?? default);
        }
        selected?.GameObject.SetActive(on);
    }

    // The font-size limit is per language, so it is read again with the texts.
    private void RefreshTexts()
    {
        var language = settings.Settings?.LanguageEnum ?? LanguageEnum.Chs;
        var maxSize = (GameInternalSettings.Instance ?? throw new InvalidOperationException("The built-in GameInternalSettings are missing."))
            .LanguageChoiceFontMaxSize[language];
        var label = branchInfo is null ? "" : branchInfo.LanguageId.ToLanguage();
        foreach (var text in new[] { choiceText, selectedChoiceText })
        {
            if (text is not null)
            {
                text.FontSizeMax = maxSize;
                text.Value = label;
            }
        }
    }
}
