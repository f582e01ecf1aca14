/*
 * Checks the asset catalogue from two sides. The lookup tests build a small catalogue by hand and
 * put it in the scope, where the ToXxxInfo extension methods search it, and compare the record and
 * the warning each lookup leaves. The other tests use the catalogue that loading the first scene
 * puts in AssetInfoList.Instance, and hold it against the constants of the id tables, which are
 * read by reflection, and against the bundles on disk. The constructor loads that scene before
 * every test, so scope and Instance are ready from the start.
 */
using System.Globalization;
using System.Reflection;
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Logging;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>The asset catalogue: lookups and their misses on a small catalogue, and the built catalogue against the id tables.</summary>
public sealed class CatalogueTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();
    private readonly GameLifetimeScope scope;

    public CatalogueTests()
    {
        scope = engine.LoadFirstScene();
        // Attached only after the scene has loaded, so messages from start-up are not in the list
        // and a test can compare it whole.
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The order matters: the counts of ids expected further down are listed in the same order.
    /// </summary>
    private static readonly Type[] IdTables =
    [
        typeof(UIViewInfoReference), typeof(UIItemInfoReference), typeof(TemplateInfoReference), typeof(DialogueTreeInfoReference),
        typeof(DataAssetReference), typeof(AudioInfoReference), typeof(SpriteInfoReference),
    ];

    /// <summary>
    /// The two empty classes serve only through their type names. This one is registered for views
    /// and the other for items, so asking either table for the wrong one is a miss.
    /// </summary>
    private sealed class TitlePresenter;

    private sealed class SlotPresenter;

    // Ids out of order and a stage id, a presenter class and a sprite name given twice: searches take the first in stored order.
    private static AssetInfoList Fixture()
    {
        var catalogue = new AssetInfoList();
        // Id 8 is stored before id 3 with the same presenter, so a search by type must give
        // "Title"; a search in id order would give "Title2". Templates 12 and 5 repeat this for
        // the stage id "101".
        catalogue.UIViewInfos.Add(8, new UIViewInfo { ViewAssetBundleName = "ui", ViewAssetName = "Title", PresenterClassName = typeof(TitlePresenter).FullName! });
        catalogue.UIViewInfos.Add(3, new UIViewInfo { ViewAssetBundleName = "ui", ViewAssetName = "Title2", PresenterClassName = typeof(TitlePresenter).FullName! });
        catalogue.UIItemInfos.Add(4, new UIItemInfo { UIItemAssetBundleName = "ui", UIItemAssetName = "Slot", PresenterClassName = typeof(SlotPresenter).FullName! });
        catalogue.AudioInfos.Add(42, new AudioInfo { AudioType = AudioAssetType.CommonSFX, AudioBundleName = "commonsfx", AssetName = "UI_Click" });
        catalogue.TemplateInfos.Add(12, new TemplateInfo { BundleName = "stages", AssetName = "Stage101", Id = "101" });
        catalogue.TemplateInfos.Add(5, new TemplateInfo { BundleName = "stages", AssetName = "Stage101Old", Id = "101" });
        // This template is given no Id, and it is the one the stage lookup returns for an empty
        // key.
        catalogue.TemplateInfos.Add(15, new TemplateInfo { BundleName = "hosts", AssetName = "CharacterHost" });
        catalogue.DialogueTreeInfos.Add(1, new DialogueTreeInfo { BundleName = "trees", AssetName = "Test" });
        catalogue.DataAssetInfos.Add(72, new DataAssetInfo { BundleName = "config_data", AssetName = "GalleryConfig" });
        catalogue.SpriteInfos.Add(60, new SpriteInfo { AtlasBundleName = "bg", AtlasName = "bg_atlas", AssetName = "bg_900010" });
        // Shares its asset name with sprite 60 and differs only in the atlas, so the atlas name
        // tells which of the two was found.
        catalogue.SpriteInfos.Add(61, new SpriteInfo { AtlasBundleName = "bg", AtlasName = "bg_atlas2", AssetName = "bg_900010" });
        return catalogue;
    }

    private List<string> Warnings() => log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    /// <summary>
    /// For sprites the third value is the atlas name, because their asset names are equal. The last
    /// row misses on letter case alone, so the search by sprite name is case-sensitive.
    /// </summary>
    public static TheoryData<string, string, string?> Lookups => new()
    {
        // lookup, key, the found record's asset name or null, then the warning on a miss below
        { "view", "8", "Title" },
        { "view", "99", null },
        { "view type", nameof(TitlePresenter), "Title" },
        { "view type", nameof(SlotPresenter), null },
        { "item", "4", "Slot" },
        { "item", "8", null },
        { "item type", nameof(SlotPresenter), "Slot" },
        { "item type", nameof(TitlePresenter), null },
        { "audio", "42", "UI_Click" },
        { "audio", "43", null },
        { "template", "15", "CharacterHost" },
        { "template", "17", null },
        { "stage", "101", "Stage101" },
        { "stage", "", "CharacterHost" },
        { "stage", "102", null },
        { "tree", "1", "Test" },
        { "tree", "0", null },
        { "data", "72", "GalleryConfig" },
        { "data", "71", null },
        { "sprite", "61", "bg_atlas2" },
        { "sprite", "62", null },
        { "sprite name", "bg_900010", "bg_atlas" },
        { "sprite name", "BG_900010", null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void LookupsGiveTheCatalogueRecordOrWarnOfTheMiss(string lookup, string key, string? found)
    {
        var catalogue = Fixture();
        // The extension methods take no catalogue and search the one held by the scope, so it has
        // to be swapped before the first lookup.
        scope.AssetInfoList = catalogue;
        // Turns the key back into a type for the two lookups by type. The other rows never call
        // it, so its fallback to SlotPresenter does not affect them.
        Type Presenter() => key == nameof(TitlePresenter) ? typeof(TitlePresenter) : typeof(SlotPresenter);

        (object? Record, string? Name, string Warning) result = lookup switch
        {
            "view" => Of(int.Parse(key, CultureInfo.InvariantCulture).ToUIViewInfo(), i => i.ViewAssetName, $"未找到id为{key}的UIViewInfo"),
            "view type" => Of(Presenter().ToUIViewInfo(), i => i.ViewAssetName, $"未找到UIViewInfo, type:{Presenter().FullName}"),
            "item" => Of(int.Parse(key, CultureInfo.InvariantCulture).ToUIItemInfo(), i => i.UIItemAssetName, $"未找到id为{key}的UIItemInfo"),
            "item type" => Of(Presenter().ToUIItemInfo(), i => i.UIItemAssetName, $"未找到UIItemInfo, type:{Presenter().FullName}"),
            "audio" => Of(int.Parse(key, CultureInfo.InvariantCulture).ToAudioInfo(), i => i.AssetName, $"未找到id为{key}的AudioInfo"),
            "template" => Of(int.Parse(key, CultureInfo.InvariantCulture).ToTemplateInfo(), i => i.AssetName, $"未找到id为{key}的TemplateInfo"),
            "stage" => Of(key.ToStageTemplateInfo(), i => i.AssetName, $"未找到string id为{key}的TemplateInfo"),
            "tree" => Of(int.Parse(key, CultureInfo.InvariantCulture).ToDialogueTreeInfo(), i => i.AssetName, $"未找到id为{key}的DialogueTreeInfo"),
            "data" => Of(int.Parse(key, CultureInfo.InvariantCulture).ToDataAssetInfo(), i => i.AssetName, $"未找到id为{key}的DataAssetInfo"),
            "sprite" => Of(int.Parse(key, CultureInfo.InvariantCulture).ToSpriteInfo(), i => i.AtlasName, $"未找到id为{key}的SpriteInfo"),
            _ => Of(key.ToSpriteInfo(), i => i.AtlasName, $"未找到命名为{key}的SpriteInfo"),
        };

        Assert.Equal(found, result.Name);
        // A miss must log exactly one warning with exactly this text, and a hit must log none.
        Assert.Equal(found is null ? [result.Warning] : Array.Empty<string>(), Warnings());
        if (found is not null)
        {
            // The catalogue's own record, never a copy: callers key caches by it.
            var all = new object[][]
            {
                [.. catalogue.UIViewInfos.Values], [.. catalogue.UIItemInfos.Values], [.. catalogue.AudioInfos.Values], [.. catalogue.TemplateInfos.Values],
                [.. catalogue.DialogueTreeInfos.Values], [.. catalogue.DataAssetInfos.Values], [.. catalogue.SpriteInfos.Values],
            };
            // Compares references, since an equality check could also be satisfied by a copy with
            // the same values.
            Assert.Contains(all.SelectMany(t => t), record => ReferenceEquals(record, result.Record));
        }
    }

    /// <summary>
    /// Puts the lookups' different record types into one shape. The name is read only from a record
    /// that was found, so a miss gives null for both; the warning text is passed on either way and
    /// used only for a miss.
    /// </summary>
    private static (object?, string?, string) Of<T>(T? record, Func<T, string> name, string warning) where T : class =>
        (record, record is null ? null : name(record), warning);

    [Fact]
    public void GetUIItemInfoFindsByClassNameAndMissesSilently()
    {
        var catalogue = Fixture();

        // Called on the fixture itself, so the scope can keep its built catalogue.
        Assert.Same(catalogue.UIItemInfos[4], catalogue.GetUIItemInfo(typeof(SlotPresenter).FullName!));
        Assert.Null(catalogue.GetUIItemInfo(typeof(TitlePresenter).FullName!));
        // The stored name is the full one, with the namespace and the enclosing class, so the
        // short class name finds nothing.
        Assert.Null(catalogue.GetUIItemInfo(nameof(SlotPresenter)));
        // The extension method warns about a miss, but this method leaves that to its caller.
        Assert.Empty(log);
    }

    [Fact]
    public void TheScopeHoldsTheBuiltCatalogueAndRegistersItAsAReadyInstance()
    {
        // Checked first, because the comparison below would also pass if both sides were null.
        Assert.NotNull(scope.AssetInfoList);
        Assert.Same(AssetInfoList.Instance, scope.AssetInfoList);
        Assert.Same(scope.AssetInfoList, scope.Container.Resolve<AssetInfoList>());
        var gallery = DataAssetReference.GalleryConfig.ToDataAssetInfo();
        // The null-conditional reads turn a missing record into a failed comparison that shows
        // both sides, instead of a null reference error.
        Assert.Equal(("config_data", "GalleryConfig"), (gallery?.BundleName, gallery?.AssetName));
    }

    [Fact]
    public void EveryIdTableRunsFromZeroWithoutGapsAndEveryCatalogueKeyIsOneOfItsIds()
    {
        var catalogue = AssetInfoList.Instance!;
        // Pairs each id table with the keys of its dictionary in the catalogue, so one loop can
        // check all seven.
        var keys = new Dictionary<Type, int[]>
        {
            [typeof(UIViewInfoReference)] = [.. catalogue.UIViewInfos.Keys],
            [typeof(UIItemInfoReference)] = [.. catalogue.UIItemInfos.Keys],
            [typeof(TemplateInfoReference)] = [.. catalogue.TemplateInfos.Keys],
            [typeof(DialogueTreeInfoReference)] = [.. catalogue.DialogueTreeInfos.Keys],
            [typeof(DataAssetReference)] = [.. catalogue.DataAssetInfos.Keys],
            [typeof(AudioInfoReference)] = [.. catalogue.AudioInfos.Keys],
            [typeof(SpriteInfoReference)] = [.. catalogue.SpriteInfos.Keys],
        };
        var counts = new List<int>();
        foreach (var table in IdTables)
        {
            var ids = Ids(table).Select(c => c.Id).ToList();
            // The ids come sorted, so comparing them with 0, 1, 2 and so on finds gaps and
            // duplicates alike: 0, 1, 3 and 0, 1, 1 both fail in the third place.
            Assert.Equal(Enumerable.Range(0, ids.Count), ids);
            // Checked in one direction only: each key must be a known id, but an id may have no
            // record in the catalogue.
            Assert.All(keys[table], key => Assert.InRange(key, 0, ids.Count - 1));
            counts.Add(ids.Count);
        }
        // Follows the order of IdTables, so adding or removing an id means changing its number
        // here.
        Assert.Equal(new[] { 14, 35, 19, 2, 78, 44, 720 }, counts);
        Assert.All(typeof(SpriteInfoReference).GetNestedTypes(), group => Assert.True(group.IsSubclassOf(typeof(AtlasSpriteObject))));
        Assert.Equal(92, typeof(SpriteInfoReference).GetNestedTypes().Length);
        Assert.Equal(12, typeof(AudioInfoReference).GetNestedTypes().Length);
        Assert.Equal("commonsfx", AudioInfoReference.CommonSFXBundleName);
    }

    [Fact]
    public void TheIdsCodeNamesKeepTheirPlaces()
    {
        // Two ids that traded places would still run without gaps, so these are pinned one by one.
        // The last, 719, is also the end of the sprite table with its 720 ids.
        var ids = new (int Actual, int Expected)[]
        {
            (UIViewInfoReference.MainView2, 8), (TemplateInfoReference.StageCharacterHost, 15), (TemplateInfoReference.StageSpriteHost, 17),
            (DataAssetReference.CharacterCollectionConfig, 0), (DataAssetReference.CollectionConfig, 1), (DataAssetReference.DialogueHistoryAvatarConfig, 71),
            (DataAssetReference.GalleryConfig, 72), (DataAssetReference.SideStoryConfig, 73), (DataAssetReference.StorylineConfig, 74),
            (DataAssetReference.TransitionAnimConfig, 75), (AudioInfoReference.ui_sfxgroup.UI_Click, 42), (AudioInfoReference.ui_sfxgroup.UI_Highlight, 43),
            (AudioInfoReference.commonsfx_audio.CharacterSpeak, 15), (AudioInfoReference.bgm.CrossingTheCrater_Prelude, 3),
            (SpriteInfoReference.albumview_spriteatlas.AlbumView_ArchiveScrawl, 0), (SpriteInfoReference.tipsview2_spriteatlas.TipsView_ConfirmSelected, 719),
        };

        Assert.All(ids, id => Assert.Equal(id.Expected, id.Actual));
    }

    [Fact]
    public void EveryDataAssetTheBuildShipsReadsAsItsType()
    {
        var streamingAssets = EngineHost.Application.StreamingAssetsPath;
        // The bundle of built-in resources lies outside the AssetBundles folder and is added by
        // name.
        var files = Directory.GetFiles(Path.Combine(streamingAssets, "AssetBundles"), "*.bundle").Append(Path.Combine(streamingAssets, Resources.BundleFileName));
        var read = new List<string>();
        // All open at once, so that the sprites and characters a data asset names in the bundles it depends on resolve.
        var bundles = files.Select(file => AssetBundle.LoadFromFile(file, AssetBundle.HeaderSize)!).ToList();
        foreach (var bundle in bundles)
        {
            foreach (var name in bundle.GetAllAssetNames())
            {
                // An asset that is not a data asset gives null here and is passed over.
                if (bundle.LoadAsset<DataAsset>(name) is { } asset)
                {
                    // Notes the runtime type and not the base type asked for, so the assertions
                    // can tell that the concrete class was made.
                    read.Add($"{name}:{asset.GetType().Name}");
                }
            }
        }
        // Nothing is unloaded until every asset has been read, because a later read may still need
        // an earlier bundle.
        bundles.ForEach(bundle => bundle.Unload(true));

        Assert.Contains("AssetInfoList:AssetInfoList", read);
        Assert.Contains("GalleryConfig:GalleryConfig", read);
        Assert.Contains("GameInternalSettings:GameInternalSettings", read);
        Assert.Contains("Stage_Prelude1:DialogueTree", read);
    }

    /// <summary>
    /// Collects the public int constants of a table and, by calling itself, those of its nested
    /// groups. The literal test leaves out static fields that are not constants, and the type test
    /// drops string constants such as CommonSFXBundleName. Nested results are sorted again with the
    /// rest, so the outermost list is ordered as a whole.
    /// </summary>
    private static IEnumerable<(string Name, int Id)> Ids(Type table) =>
        table.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .Select(f => (f.Name, (int)f.GetRawConstantValue()!))
            .Concat(table.GetNestedTypes().SelectMany(Ids))
            .OrderBy(c => c.Item2);
}
