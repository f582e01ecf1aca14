using BrisalNovel.Actions.Characters;
using Norvane.Engine;
using Norvane.Engine.Injection;
using Norvane.Engine.Input;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The collection page's character viewer: option groups for age, cloth, expression and dynamic parts, and the character drawn as picked.</summary>
/// <remarks>The character is drawn by the viewer scene's host and shown through the texture its camera renders into.</remarks>
public sealed class CharacterAppreciationItem : UIItemPresenter, ITickable
{
    private readonly CharacterAppreciationSceneManager sceneMgr;
    private readonly List<CharacterAppreciationItem_Toggle> ageItems = new();
    private readonly List<CharacterAppreciationItem_Toggle> clothItems = new();
    private readonly List<CharacterAppreciationItem_Toggle> expressionItems = new();
    private readonly List<CharacterAppreciationItem_Toggle> dynamicItems = new();

    [UIFieldInit("RawImage")]
    private RawImage? rawImage = null;

    [UIFieldInit("AgePool")]
    private UIItemPool? agePool_UIItemPool = null;

    [UIFieldInit("ClothPool")]
    private UIItemPool? clothPool_UIItemPool = null;

    [UIFieldInit("ExpressionPool")]
    private UIItemPool? expressionPool_UIItemPool = null;

    [UIFieldInit("DynamicPool")]
    private UIItemPool? dynamicPool_UIItemPool = null;

    private int characterId;
    private CharacterAppreciationConfig_Base? config;
    private CharacterAppreciationProcessData processData;
    private Task refreshing = Task.CompletedTask;

    /// <summary>Made by the item's scope with the viewer scene it draws in.</summary>
    public CharacterAppreciationItem(CharacterAppreciationSceneManager sceneMgr)
    {
        this.sceneMgr = sceneMgr;
    }

    /// <summary>The character's collection id; setting it builds the menus and draws the character.</summary>
    public int CharacterId
    {
        get => characterId;
        set
        {
            characterId = value;
            refreshing = RefreshWhenReady();
            refreshing.Forget();
        }
    }

    /// <summary>The task of the last build asked for by <see cref="CharacterId"/>.</summary>
    public Task Refreshing => refreshing;

    /// <summary>The configuration in use, or none.</summary>
    public CharacterAppreciationConfig_Base? Config => config;

    /// <summary>The current selection.</summary>
    public CharacterAppreciationProcessData ProcessData => processData;

    /// <summary>The image the viewer scene is shown in.</summary>
    public RawImage? Picture => rawImage;

    /// <summary>The pool of cloth options, hidden for an age without clothes.</summary>
    public UIItemPool? ClothPool => clothPool_UIItemPool;

    /// <summary>The age options in fill order.</summary>
    public IReadOnlyList<CharacterAppreciationItem_Toggle> AgeItems => ageItems;

    /// <summary>The cloth options of the age shown.</summary>
    public IReadOnlyList<CharacterAppreciationItem_Toggle> ClothItems => clothItems;

    /// <summary>The expression options of the age shown.</summary>
    public IReadOnlyList<CharacterAppreciationItem_Toggle> ExpressionItems => expressionItems;

    /// <summary>The dynamic-part options of the age shown.</summary>
    public IReadOnlyList<CharacterAppreciationItem_Toggle> DynamicItems => dynamicItems;

    /// <remarks>Every frame while the item's scope lives: holding B draws the character again.</remarks>
    public void Tick()
    {
        if (EngineHost.Input.IsKeyDown(Key.B))
        {
            RefreshCharacter();
        }
    }

    /// <summary>Fills the age options, opens on the first age with its first expression and cloth, draws, and shows the scene's texture.</summary>
    public void RefreshData()
    {
        if (config is null || agePool_UIItemPool is null)
        {
            return;
        }
        // Options of an earlier build are copies the pool has taken back.
        ageItems.Clear();
        var ages = config.DisplayData.Select(d => new KeyValuePair<string, int>(d.Age, d.AgeLanguageId)).ToList();
        agePool_UIItemPool.UpdateList<KeyValuePair<string, int>, CharacterAppreciationItem_Toggle>(ages, (toggle, _) =>
        {
            toggle.OnClick = OnAgeClick;
            ageItems.Add(toggle);
        });
        RefreshMenu(config.DisplayData[0]);
        SetOn(ageItems[0], true);
        SetOn(expressionItems[0], true);
        OnAgeClick(ageItems[0].Key, 0, true);
        processData.Expression = expressionItems[0].Key;
        RefreshCharacter();
        if (clothItems.Count > 0)
        {
            SetOn(clothItems[0], true);
            processData.Cloth = clothItems[0].Key;
            RefreshCharacter();
        }
        RefreshCharacter();
        if (rawImage is not null && rawImage.Texture is null)
        {
            rawImage.Texture = sceneMgr.Camera?.TargetTexture;
        }
    }

    /// <summary>Rebuilds the cloth, expression and dynamic options from one age's record; the cloth pool shows only when the age has clothes.</summary>
    public void RefreshMenu(CharacterAppreciationDisplayData display)
    {
        clothItems.Clear();
        expressionItems.Clear();
        foreach (var toggle in dynamicItems.ToArray())
        {
            SetOn(toggle, false);
        }
        dynamicItems.Clear();
        var hasClothes = display.ClothesDict.Count > 0;
        clothPool_UIItemPool?.SceneObject.SetActiveEx(hasClothes);
        if (hasClothes)
        {
            Fill(clothPool_UIItemPool, display.ClothesDict, OnClothClick, clothItems);
        }
        Fill(expressionPool_UIItemPool, display.ExpressionsDict, OnExpressionClick, expressionItems);
        Fill(dynamicPool_UIItemPool, display.DynamicDict, OnDynamicClick, dynamicItems);
    }

    /// <summary>Applies the selection to the configuration's character and shows it in the viewer scene; nothing without a configuration.</summary>
    public void RefreshCharacter()
    {
        if (config?.CharacterAction is not { } shown)
        {
            return;
        }
        config.AnalyzeData(processData);
        sceneMgr.Show(shown);
    }

    /// <remarks>Each time the viewer is hidden: the scene goes, and the selection, the configuration and every option with it.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        sceneMgr.Hide();
        config = null;
        processData.ClearData();
        // Switched off silently: a handler run now would draw, and show the hidden scene again.
        foreach (var list in new[] { dynamicItems, ageItems, clothItems, expressionItems })
        {
            foreach (var toggle in list)
            {
                toggle.Toggle?.SetIsOnWithoutNotify(false);
            }
            list.Clear();
        }
    }

    private async Task RefreshWhenReady()
    {
        await CollectionRecords.LoadAsync();
        await sceneMgr.LoadHostAsync();
        config = CharacterAppreciationConfigs.Instance?.TryGetConfig(characterId, out var found) == true ? found : null;
        // A collection without a viewer configuration, or one without ages, shows nothing.
        if (config is null || config.DisplayData.Count == 0)
        {
            config = null;
            return;
        }
        RefreshData();
    }

    private static void Fill(UIItemPool? pool, SerializableDictionary<string, int> options, Action<string, int, bool> handler, List<CharacterAppreciationItem_Toggle> items) =>
        pool?.UpdateList<KeyValuePair<string, int>, CharacterAppreciationItem_Toggle>(options.ToList(), (toggle, _) =>
        {
            toggle.OnClick = handler;
            items.Add(toggle);
        });

    private static void SetOn(CharacterAppreciationItem_Toggle item, bool on)
    {
        if (item.Toggle is not null)
        {
            item.Toggle.IsOn = on;
        }
    }

    private void OnAgeClick(string key, int index, bool on)
    {
        if (!on || config is null)
        {
            return;
        }
        processData.ClearData();
        RefreshMenu(config.DisplayData[index]);
        processData.Expression = expressionItems[0].Key;
        SetOn(expressionItems[0], true);
        if (clothItems.Count > 0)
        {
            SetOn(clothItems[0], true);
            processData.Cloth = clothItems[0].Key;
        }
        processData.Age = key;
        RefreshCharacter();
    }

    private void OnExpressionClick(string key, int index, bool on)
    {
        if (on)
        {
            processData.Expression = key;
            RefreshCharacter();
        }
    }

    private void OnClothClick(string key, int index, bool on)
    {
        if (on)
        {
            processData.Cloth = key;
            RefreshCharacter();
        }
    }

    private void OnDynamicClick(string key, int index, bool on)
    {
        processData.Dynamic ??= new List<string>();
        if (on)
        {
            if (!processData.Dynamic.Contains(key))
            {
                processData.Dynamic.Add(key);
            }
        }
        else
        {
            processData.Dynamic.Remove(key);
        }
        RefreshCharacter();
    }
}
