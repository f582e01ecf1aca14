/*
 * Starts the game in a TestEngine and checks what start-up leaves in the static Instance
 * properties: values, object identity and how many references config_data holds. xUnit builds a
 * new instance of the class for each test, so the engine and the log list are not shared between
 * tests. Tests of the records load the first scene, or build a bare scope by hand, and read
 * Instance only afterwards; Init calls that have work to do are driven to their end by engine.Run.
 * The settings assets need no scene, as they load when Instance is first read.
 */
using System.Numerics;
using System.Reflection;
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Scripts.Config;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>The configuration records loaded at start-up through the real bundles, their failures, and the built-in settings assets.</summary>
public sealed class ConfigTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();

    /// <summary>
    /// Subscribed before a test loads a scene, so the messages of start-up itself are in the list.
    /// </summary>
    public ConfigTests() => EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));

    public void Dispose() => engine.Dispose();

    private static AssetBundleObject ConfigBundle(GameLifetimeScope scope) =>
        scope.Container.Resolve<AssetBundleManager>().BundleObjects["config_data"];

    [Fact]
    public void StartUpLoadsTheThreeRecordsThroughTheBundleManagerAndKeepsThem()
    {
        var scope = engine.LoadFirstScene();

        var galleries = GalleryConfig.Instance!.Galleries;
        Assert.Equal(new[] { 1, 2, 3 }, galleries.Select(g => g.Id));
        Assert.Equal(3001, galleries[0].NameId);
        Assert.Equal(new[] { "cg_100020", "cg_100021" }, galleries[0].Sprites);
        Assert.True(galleries[2].EnableSpecialSupportLanguage);
        Assert.Equal(LanguageEnum.En, galleries[2].SpecialSupportLanguage);
        Assert.Equal("HistoryAvatar_IVR", DialogueHistoryAvatarConfig.Instance!.Avatars[101][DialogueAvatarType.Adult_Usual]);
        Assert.NotNull(CharacterCollectionConfig.Instance);
        // One reference per load, none given back: the records (and the transition's configuration) stay for the life of the application.
        Assert.Equal(4u, ConfigBundle(scope).RefCount);
        Assert.Contains(("Start-up routine finished", LogLevel.Log), log);
        // A warning fails the test too, so a record that loads with a complaint does not pass.
        Assert.DoesNotContain(log, l => l.Level is LogLevel.Error or LogLevel.Exception or LogLevel.Warning);
    }

    [Fact]
    public void ASecondInitLeavesTheBundlesAlone()
    {
        var scope = engine.LoadFirstScene();
        var gallery = GalleryConfig.Instance;

        var again = GalleryConfig.Init();

        // Checked without running the engine: with a live record, Init has to return a task that
        // is already finished.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Same(gallery, GalleryConfig.Instance);
        // A second load would have raised the count from 4 to 5, as it does after a destroy in the
        // next test.
        Assert.Equal(4u, ConfigBundle(scope).RefCount);
    }

    [Fact]
    public void ADestroyedRecordIsEmptyAndInitLoadsItAgain()
    {
        var scope = engine.LoadFirstScene();
        var gallery = GalleryConfig.Instance!;

        EngineObject.Destroy(gallery);
        // The local variable still refers to the object, yet Instance must read as null once that
        // object is destroyed.
        Assert.Null(GalleryConfig.Instance);
        engine.Run(GalleryConfig.Init());

        Assert.True(GalleryConfig.Instance!.IsAlive);
        // Four references from start-up plus one for the reload: destroying the record gives no
        // reference back to the bundle.
        Assert.Equal(5u, ConfigBundle(scope).RefCount);
    }

    public static TheoryData<string, string, string> BrokenCatalogues => new()
    {
        // what the catalogue lacks, the failure, the warning logged with it
        { "entry", "The asset catalogue has no data asset 72 for GalleryConfig.", "未找到id为72的DataAssetInfo" },
        { "asset", "The bundle config_data has no GalleryConfig named Missing.", "" },
        { "bundle", "AssetBundleVO::Load failed, no_such_bundle", "" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void AFailedInitFailsItsAwaitAndLeavesTheRecordEmpty(string broken, string failure, string warning)
    {
        // Start-up runs on the intact catalogue; the damage is done afterwards, so only the Init
        // under test meets it.
        var scope = engine.LoadFirstScene();
        var info = scope.AssetInfoList!.DataAssetInfos[DataAssetReference.GalleryConfig];
        switch (broken)
        {
            case "entry":
                scope.AssetInfoList.DataAssetInfos.Remove(DataAssetReference.GalleryConfig);
                break;
            case "asset":
                // Changes the catalogue's own entry in place, so the next lookup finds the entry
                // but asks the bundle for an asset it lacks.
                info.AssetName = "Missing";
                break;
            default:
                info.BundleName = "no_such_bundle";
                break;
        }
        // While the old record lives, Init returns at once and would never reach the damaged
        // entry.
        EngineObject.Destroy(GalleryConfig.Instance);
        // Drops the messages of start-up, because the warnings are compared below as a complete
        // list.
        log.Clear();

        var thrown = Record.Exception(() => engine.Run(GalleryConfig.Init()));

        Assert.NotNull(thrown);
        Assert.Contains(failure, thrown.Message);
        Assert.Null(GalleryConfig.Instance);
        // An empty expected warning means that none may be logged. For "entry" the list must hold
        // exactly the one text, so a repeated warning fails as well.
        Assert.Equal(warning.Length > 0 ? [warning] : Array.Empty<string>(), log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    [Fact]
    public void StartUpWithoutTheRecordsLogsEachFailureAndStillFinishes()
    {
        // A scope (without the first scene's cameras) whose catalogue has no records.
        new GameObject("MaterialLoader").AddComponent<Norvane.Scripts.Module.MaterialLoader>();
        new GameObject("VideoPlayerController").AddComponent<Norvane.Scripts.Effect.VideoPlayerController>();
        new GameObject("TransitionAnim").AddComponent<Norvane.Scripts.Effect.TransitionAnim>();
        var scopeObject = new GameObject("GameLifetimeScope");
        // Kept inactive while the scope is added, so the empty catalogue is in place before
        // activation lets the scope start.
        scopeObject.SetActive(false);
        var scope = scopeObject.AddComponent<GameLifetimeScope>();
        scope.AssetInfoList = new AssetInfoList();
        scopeObject.SetActive(true);
        engine.Run(scope.StartupTask);

        Assert.Null(DialogueHistoryAvatarConfig.Instance);
        Assert.Null(GalleryConfig.Instance);
        Assert.Null(CharacterCollectionConfig.Instance);
        // The transition looks up its own record in the frame loop beside the routine, before or after the routine ends.
        var transition = $"未找到id为{DataAssetReference.TransitionAnimConfig}的DataAssetInfo";
        // The transition's warning is left out because its place among the others is not fixed;
        // the remaining ones are compared in order.
        var warnings = log.Where(l => l.Level == LogLevel.Warning && l.Text != transition).Select(l => l.Text);
        // The title is looked up before the records are.
        Assert.Equal(new[] { "未找到id为8的UIViewInfo", "未找到id为71的DataAssetInfo", "未找到id为72的DataAssetInfo", "未找到id为0的DataAssetInfo" }, warnings);
        // One exception for each of the three records: a failed load must not keep the routine
        // from trying the next.
        Assert.Equal(3, log.Count(l => l.Level == LogLevel.Exception && l.Text.Contains("The asset catalogue has no data asset")));
        Assert.Equal("Start-up routine finished", log.Last(l => l.Text != transition).Text);
        Assert.NotEmpty(scope.Language!.Chs);
    }

    [Fact]
    public void TheRecordsNameTextsAndSpritesThatExist()
    {
        var scope = engine.LoadFirstScene();
        // Collects the names of the public static fields in the nested groups by reflection; the
        // field names, not their values, are what the records refer to.
        var sprites = typeof(SpriteInfoReference).GetNestedTypes()
            .SelectMany(group => group.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(field => field.Name)
            .ToHashSet();

        foreach (var gallery in GalleryConfig.Instance!.Galleries)
        {
            // A text id must exist in both languages, otherwise the gallery would lack its name in
            // one of them.
            Assert.True(scope.Language!.Chs.ContainsKey(gallery.NameId) && scope.Language.En.ContainsKey(gallery.NameId), $"gallery {gallery.Id} names text {gallery.NameId}");
            Assert.All(gallery.Sprites.Append(gallery.SpriteName), name => Assert.Contains(name, sprites));
        }
        Assert.All(DialogueHistoryAvatarConfig.Instance!.Avatars.Values.SelectMany(a => a.Values), name => Assert.Contains(name, sprites));
        Assert.All(CharacterSettings.Instance!.TalkingIgnoreIds, id => Assert.True(scope.Language!.Chs.ContainsKey(id) && scope.Language.En.ContainsKey(id)));
    }

    [Fact]
    public void SettingsAssetsLoadByTheirTypeNameOnFirstUseAndAgainOnceDestroyed()
    {
        var internalSettings = GameInternalSettings.Instance!;

        // The second read must return the object loaded by the first, not load another.
        Assert.Same(internalSettings, GameInternalSettings.Instance);
        Assert.Equal((ArchiveFormat.CurrentVersion, ArchiveFormat.CurrentSubversion), (internalSettings.ArchiveVersion, internalSettings.ArchiveSubVersion));
        Assert.Equal(0.05f, internalSettings.LanguageDurationPerChar[LanguageEnum.Chs]);
        Assert.Equal(30f, internalSettings.LanguageChoiceFontMaxSize[LanguageEnum.En]);
        Assert.Equal(new Vector2(2.5f, 6f), CharacterSettings.Instance!.WinkFrequency);
        Assert.Contains(AssetSettings.Instance!.Assets, a => a.BundleName == "config_data" && a.AssetListGenType == AssetListGenType.DataAsset);
        Assert.False(AssetSettings.DiagnosticsEnabled);
        Assert.Contains(BuildSettings.Instance!.ScriptSymbolObjects, s => s.Symbol == "BUNDLE_LOG" && s.Enable);

        EngineObject.Destroy(internalSettings);
        // Reading Instance after the destroy is enough to load a fresh object; no Init call is
        // involved.
        Assert.NotSame(internalSettings, GameInternalSettings.Instance);
        Assert.True(GameInternalSettings.Instance!.IsAlive);
    }

    [Fact]
    public void MissingSettingsAssetsAreEmpty()
    {
        // This engine offers no settings assets, so Instance must give null instead of throwing,
        // and DiagnosticsEnabled must cope with that null and read false.
        using var folder = new BundleFolderEngine();

        Assert.Null(GameInternalSettings.Instance);
        Assert.Null(AssetSettings.Instance);
        Assert.False(AssetSettings.DiagnosticsEnabled);
    }
}
