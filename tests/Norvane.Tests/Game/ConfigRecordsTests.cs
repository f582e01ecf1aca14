/*
 * Tests configuration records by three routes: loaded through the bundles by their own Init
 * methods, loaded by name through the bundle manager, and parsed from short JSON texts. Tests of
 * shipped data call LoadFirstScene first, which builds the scope and already loads the character
 * and gallery records; the collection, storyline and side-story records appear only after their
 * Init has run. Each Init leaves its result in a static Instance, and the later assertions read
 * from there.
 */
using System.Numerics;
using System.Reflection;
using Norvane.Asset;
using Norvane.Engine.Assets;
using Norvane.Scripts.Config;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>The collection, storyline, side-story, transition and avatar records and their lookups, over the shipped bundles.</summary>
public sealed class ConfigRecordsTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The bundle that holds the configuration records; its reference count shows how many loads
    /// have gone through it.
    /// </summary>
    private static AssetBundleObject ConfigBundle(GameLifetimeScope scope) =>
        scope.Container.Resolve<AssetBundleManager>().BundleObjects["config_data"];

    /// <summary>
    /// Runs the three loads to their end, one after another. The character and gallery records are
    /// not here because start-up has already loaded them.
    /// </summary>
    private static void InitCollectionRecords(TestEngine engine)
    {
        engine.Run(CollectionConfig.Init());
        engine.Run(StorylineConfig.Init());
        engine.Run(SideStoryConfig.Init());
    }

    [Fact]
    public void TheCollectionRecordsLoadOnceEachThroughTheBundles()
    {
        var scope = engine.LoadFirstScene();
        // Start-up loads only its three records, and the transition its configuration.
        Assert.Null(CollectionConfig.Instance);
        Assert.Null(StorylineConfig.Instance);
        Assert.Null(SideStoryConfig.Instance);
        // Three start-up records and the transition's configuration make four references.
        Assert.Equal(4u, ConfigBundle(scope).RefCount);

        InitCollectionRecords(engine);
        var loaded = (CollectionConfig.Instance!, StorylineConfig.Instance!, SideStoryConfig.Instance!);
        // One more reference for each of the three records: 4 + 3 = 7.
        Assert.Equal(7u, ConfigBundle(scope).RefCount);

        // With the record in place, Init returns a finished task without the engine having to run
        // a frame. The count staying at 7 below shows that it did not load again.
        Assert.True(CollectionConfig.Init().IsCompletedSuccessfully);
        Assert.True(StorylineConfig.Init().IsCompletedSuccessfully);
        Assert.True(SideStoryConfig.Init().IsCompletedSuccessfully);
        Assert.Equal(loaded, (CollectionConfig.Instance!, StorylineConfig.Instance!, SideStoryConfig.Instance!));
        Assert.Equal(7u, ConfigBundle(scope).RefCount);

        var storyline = StorylineConfig.Instance!.StorylineDatas[1];
        Assert.Equal((1, 3001, "cg_100020_Gallery1"), (storyline.Id, storyline.NameId, storyline.SpriteName));
        var side = SideStoryConfig.Instance!.SideStoryDatas[1];
        Assert.Equal(("demo", 3002, "cg_100020_Gallery4"), (side.StageId, side.NameId, side.SpriteName));
    }

    [Fact]
    public void LookupsFindTheirEntriesAndMissOthers()
    {
        engine.LoadFirstScene();
        engine.Run(CollectionConfig.Init());
        var collections = CollectionConfig.Instance!;
        var characters = CharacterCollectionConfig.Instance!;

        Assert.True(collections.TryGetCollectionData(1, out var collection));
        Assert.Equal("CollectionView_Main", collection.MainSpriteName);
        Assert.Equal(new HashSet<int> { 1, 2 }, collection.GalleryIds);
        Assert.Equal(new HashSet<int> { 1 }, collection.StorylineIds);
        // A collection without side stories has an empty set, not null, so it can be looped over
        // without a check.
        Assert.Empty(collections.CollectionDatas[2].SideStoryIds);
        // A miss gives false and sets the out value to null, where indexing the dictionary would
        // throw.
        Assert.False(collections.TryGetCollectionData(99, out var none));
        Assert.Null(none);

        Assert.True(characters.TryGetCharacter(101, out var character));
        Assert.Equal((101, 1103), (character.Id, character.NameId));
        Assert.True(character.IsAlive);
        Assert.False(characters.TryGetCharacter(0, out var nobody));
        Assert.Null(nobody);
    }

    [Fact]
    public void TheTransitionRecordHasItsDefaultsAndTheShippedOneDecodes()
    {
        var fresh = new TransitionAnimConfig();
        Assert.Equal((3f, 0.5f), (fresh.TransitionDuration, fresh.AnimFrequency));
        Assert.Empty(fresh.AnimDatas);
        // Members the file leaves out keep their defaults.
        var partial = (TransitionAnimConfig)JsonDataAssets.Read("""{"$type": "TransitionAnimConfig", "AnimFrequency": 0.25}""");
        Assert.Equal((3f, 0.25f), (partial.TransitionDuration, partial.AnimFrequency));

        var scope = engine.LoadFirstScene();
        // Follows the route from id to record to asset: the constant picks the catalogue entry,
        // and its asset and bundle names drive the load.
        var info = scope.AssetInfoList!.DataAssetInfos[DataAssetReference.TransitionAnimConfig];
        var shipped = engine.Run(scope.Container.Resolve<AssetBundleManager>().LoadAssetInBundleAsync<TransitionAnimConfig>(info.AssetName, info.BundleName))!;

        Assert.Equal(new[] { 0, 1 }, shipped.AnimDatas.Keys);
        Assert.Equal(["LoadingIVR1", "LoadingIVR2", "LoadingIVR3", "LoadingIVR4", "LoadingIVR5"], shipped.AnimDatas[0].Sprites);
        Assert.Equal(new Vector2(760, -400), shipped.AnimDatas[0].Position);
    }

    [Fact]
    public void DialogueAvatarsAreFoundOnlyWhenBothKeysAre()
    {
        // The $type member names the class to build, which is what makes the cast valid. Character
        // 101 has one avatar, and 102 is present with none.
        var config = (DialogueAvatarConfig)JsonDataAssets.Read("""
            {"$type": "DialogueAvatarConfig", "Avatars": {"101": {"Adult_Usual": "DialogueAvatar_IVR_A_ShirtChoker_Idle"}, "102": {}}}
            """);

        Assert.Equal("DialogueAvatar_IVR_A_ShirtChoker_Idle", config.GetDialogueAvatar(101, DialogueAvatarType.Adult_Usual));
        Assert.True(config.TryGetDialogueAvatar(101, DialogueAvatarType.Adult_Usual, out var found));
        Assert.Equal("DialogueAvatar_IVR_A_ShirtChoker_Idle", found);
        // Each pair fails at a different point: a known character without that type, a character
        // with an empty table, and a character who is not there at all.
        foreach (var (character, type) in new[] { (101, DialogueAvatarType.None), (102, DialogueAvatarType.Adult_Usual), (7, DialogueAvatarType.Adult_Usual) })
        {
            // The plain getter also answers a miss with null and does not throw.
            Assert.Null(config.GetDialogueAvatar(character, type));
            Assert.False(config.TryGetDialogueAvatar(character, type, out var missing));
            Assert.Null(missing);
        }
        // Nothing loads the table.
        engine.LoadFirstScene();
        Assert.Null(DialogueAvatarConfig.Instance);
    }

    [Fact]
    public void ADialogueAvatarReadsItsCharacterAndFourLooks()
    {
        var avatar = (DialogueAvatar)JsonDataAssets.Read("""
            {"$type": "DialogueAvatar", "Character_Id": 101, "Normal": "a", "Wink": "b", "Dumbness": "c", "DumbnessWink": "d"}
            """);

        Assert.Equal((101, "a", "b", "c", "d"), (avatar.Character_Id, avatar.Normal, avatar.Wink, avatar.Dumbness, avatar.DumbnessWink));
    }

    [Fact]
    public void TheNewRecordsNameTextsAndSpritesThatExist()
    {
        var scope = engine.LoadFirstScene();
        InitCollectionRecords(engine);
        // Sprites are named in the records by text, so the field names of all the atlas groups are
        // gathered into one set to check them against.
        var sprites = typeof(SpriteInfoReference).GetNestedTypes()
            .SelectMany(group => group.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(field => field.Name)
            .ToHashSet();
        var language = scope.Language!;
        // A text must exist in both languages; the message gives the id, since one test goes
        // through many.
        void AssertText(int id) => Assert.True(language.Chs.ContainsKey(id) && language.En.ContainsKey(id), $"text {id}");
        var galleryIds = GalleryConfig.Instance!.Galleries.Select(g => g.Id).ToHashSet();

        foreach (var collection in CollectionConfig.Instance!.CollectionDatas.Values)
        {
            Assert.Contains(collection.MainSpriteName, sprites);
            // The first argument is the allowed set and the second the one under test, so each id
            // a collection lists must have a storyline.
            Assert.Subset(StorylineConfig.Instance!.StorylineDatas.Keys.ToHashSet(), collection.StorylineIds);
            Assert.Subset(SideStoryConfig.Instance!.SideStoryDatas.Keys.ToHashSet(), collection.SideStoryIds);
            Assert.Subset(galleryIds, collection.GalleryIds);
        }
        foreach (var storyline in StorylineConfig.Instance!.StorylineDatas.Values)
        {
            AssertText(storyline.NameId);
            Assert.Contains(storyline.SpriteName, sprites);
        }
        foreach (var side in SideStoryConfig.Instance!.SideStoryDatas.Values)
        {
            AssertText(side.NameId);
            Assert.Contains(side.SpriteName, sprites);
            // A side story is played by its stage id.
            Assert.NotNull(side.StageId.ToStageTemplateInfo());
        }
        foreach (var (id, character) in CharacterCollectionConfig.Instance!.Characters)
        {
            // The id is stored twice, as the dictionary key and inside the record, and the two
            // must agree.
            Assert.Equal(id, character.Id);
            AssertText(character.NameId);
        }
    }
}
