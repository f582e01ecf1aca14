/*
 * Checks how the gallery, storyline and side story panels turn the records of a collection id into
 * pool slots, and what choosing a slot leads to. A test loads a panel through the fixture, sets
 * CharacterId inside Show so that the records get loaded, and reads the result back with Slots.
 * Config records can be edited only after Show, while unlock settings can be filled in earlier.
 * xUnit builds a new instance of the class for each test case, so no fixture is shared between
 * cases.
 */
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Tests.Collection;

public sealed class CollectionListTests : IDisposable
{
    private readonly CollectionFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static string Text(int id) => id.ToLanguage();

    [Fact]
    public void GalleryScenesAreListedInTheGalleryOrderLockedUntilTheirRecordUnlocksThem()
    {
        fixture.Settings.GalleryUnlocks[1] = new GalleryArchive { Id = 1, Unlocked = true, StageId = "demo" };
        fixture.Settings.GalleryUnlocks[2] = new GalleryArchive { Id = 2, Unlocked = false, StageId = "demo" };
        var panel = fixture.Load<GalleryItem>(UIItemInfoReference.GalleryItem);

        // The records are loaded by the first panel that needs them.
        Assert.Null(CollectionConfig.Instance);
        fixture.Show(() => panel.CharacterId = 1);
        // The ids are stored backwards, so the expected order 1, 2 cannot come from this list; the
        // panel has to sort. RefreshList then lists again from the edited record.
        CollectionConfig.Instance!.CollectionDatas[1].GalleryIds = [2, 1];
        panel.RefreshList();
        var slots = fixture.Slots<GallerySlot>(panel.Pool!);

        Assert.Equal([1, 2], slots.Select(s => s.Archive!.Id));
        var (open, locked) = (slots[0], slots[1]);
        Assert.Equal(Text(3001), open.TitleText!.Value);
        Assert.True(open.ScreenshotImage!.GameObject.ActiveSelf);
        Assert.NotNull(open.ScreenshotImage.Sprite);
        Assert.Equal(Navigation.NavigationMode.Automatic, open.Button!.Navigation.Mode);
        Assert.Equal(Text(87), locked.TitleText!.Value);
        Assert.False(locked.ScreenshotImage!.GameObject.ActiveSelf);
        // With no raycast target and no navigation mode, neither the pointer nor the keys can
        // reach a locked slot.
        Assert.False(locked.Button!.GameObject.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(Navigation.NavigationMode.None, locked.Button.Navigation.Mode);

        // OnClick is called directly to get past the disabled button, so the slot's own refusal is
        // what is tested. Three frames are as many as the replay test allows for its dialog to
        // appear.
        locked.OnClick();
        fixture.Engine.Step(3);
        Assert.Null(fixture.Scene.Dialog);

        // An id without a collection record leaves the list as it was.
        panel.CharacterId = 99;
        Assert.Equal(2, panel.Pool!.ActivityGoPool.Count);
    }

    [Fact]
    public void AGallerySceneLimitedToASpecialSupportLanguageIsListedOnlyWhileTheGameSuppliesIt()
    {
        // This collection hangs off a shared Instance, so the language added below is removed
        // again in the finally block even when an assertion throws.
        var supplied = GameInternalSettings.Instance!.LanguageSpecialSupply;
        var panel = fixture.Load<GalleryItem>(UIItemInfoReference.GalleryItem);
        // Collection 2 holds only scene 3, which is limited to English; the current language plays no part.
        fixture.Settings.LanguageEnum = LanguageEnum.En;
        fixture.Show(() => panel.CharacterId = 2);
        Assert.Empty(panel.Pool!.ActivityGoPool);

        supplied.Add(LanguageEnum.En);
        try
        {
            fixture.Settings.LanguageEnum = LanguageEnum.Chs;
            // Setting the id it already has must list again; a setter that skipped equal values
            // would leave the pool empty here.
            panel.CharacterId = 2;
            var slot = Assert.Single(fixture.Slots<GallerySlot>(panel.Pool));
            // No unlock was stored for scene 3, so its slot has no archive and carries the same
            // title as a locked one.
            Assert.Null(slot.Archive);
            Assert.Equal(Text(87), slot.TitleText!.Value);
        }
        finally
        {
            supplied.Remove(LanguageEnum.En);
        }
    }

    [Fact]
    public void StorylinesAreListedByAscendingId()
    {
        var panel = fixture.Load<StorylineItem>(UIItemInfoReference.StorylineItem);
        fixture.Show(() => panel.CharacterId = 1);
        var storylines = StorylineConfig.Instance!.StorylineDatas;
        storylines.Clear();
        foreach (var id in new[] { 9, 5, 2 })
        {
            // The remainder keeps the name ids close to 3000: 9 and 5 both give 3001, and 2 gives
            // 3002.
            storylines[id] = new StorylineData { Id = id, NameId = 3000 + id % 4, SpriteName = "cg_100020_Gallery1" };
            fixture.Settings.StorylineUnlocks[id] = new StorylineArchive { Id = id, Unlocked = true, StageId = "demo" };
        }
        // Three orders are in play: 9, 5, 2 as inserted, 5, 2, 9 in the collection, and 2, 5, 9 as
        // expected. Only sorting by id can give the last.
        CollectionConfig.Instance!.CollectionDatas[1].StorylineIds = [5, 2, 9];

        panel.CharacterId = 1;

        Assert.Equal([2, 5, 9], fixture.Slots<StorylineSlot>(panel.Pool!).Select(s => s.Archive!.Id));
    }

    [Fact]
    public void ACharacterWithoutSideStoriesShowsTheEmptyLabelInPlaceOfThePool()
    {
        // Character 1 has one side story and character 2 has none, so one panel is taken from the
        // filled state to the empty one.
        var panel = fixture.Load<SideStoryItem>(UIItemInfoReference.SideStoryItem);
        fixture.Show(() => panel.CharacterId = 1);
        var slot = Assert.Single(fixture.Slots<SideStorySlot>(panel.Pool!));
        Assert.Equal(Text(3002), slot.TitleText!.Value);
        Assert.True(slot.ScreenshotImage!.GameObject.ActiveSelf);
        Assert.True(panel.Pool!.SceneObject!.ActiveSelf);
        Assert.False(panel.EmptyText!.GameObject.ActiveSelf);

        panel.CharacterId = 2;
        fixture.Engine.Step();

        Assert.False(panel.Pool.SceneObject.ActiveSelf);
        Assert.True(panel.EmptyText.GameObject.ActiveSelf);
        Assert.Equal(Text(5300), panel.EmptyText.Value);
    }

    /// <summary>
    /// Selects the panel type for the theory below. It has to be public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Kind
    {
        Gallery,
        Storyline,
        SideStory,
    }

    [Theory]
    [InlineData(Kind.Gallery, 59)]
    [InlineData(Kind.Storyline, 91)]
    [InlineData(Kind.SideStory, 94)]
    public void AChosenSlotAsksFirstAndOnlyItsYesStartsTheReplay(Kind kind, int question)
    {
        var gallery = new GalleryArchive { Id = 1, Unlocked = true, StageId = "demo", BranchOptionIndex = [1] };
        fixture.Settings.GalleryUnlocks[1] = gallery;
        fixture.Settings.StorylineUnlocks[1] = new StorylineArchive { Id = 1, Unlocked = true, StageId = "demo", BranchOptionIndex = [1] };
        // Only the matching arm runs, so a case loads a single panel. The side story case gets no
        // unlock record from this test, yet its slot must be playable.
        CollectionListSlot slot = kind switch
        {
            Kind.Gallery => Built(fixture.Load<GalleryItem>(UIItemInfoReference.GalleryItem), p => p.CharacterId = 1, p => fixture.Slots<GallerySlot>(p.Pool!)[0]),
            Kind.Storyline => Built(fixture.Load<StorylineItem>(UIItemInfoReference.StorylineItem), p => p.CharacterId = 1, p => fixture.Slots<StorylineSlot>(p.Pool!)[0]),
            _ => Built(fixture.Load<SideStoryItem>(UIItemInfoReference.SideStoryItem), p => p.CharacterId = 1, p => fixture.Slots<SideStorySlot>(p.Pool!)[0]),
        };
        var stages = fixture.Scene.Stages;

        slot.Button!.OnClick.Invoke();
        fixture.Engine.Step(3);
        Assert.Equal(Text(question), fixture.Scene.Dialog?.Message);
        // Sixty frames after a No give a wrongly started replay time to show itself; both stage
        // fields must still be null.
        fixture.Scene.Answer("NoButton");
        fixture.Engine.Step(60);
        Assert.Null(stages.CurrentStage);
        Assert.Null(stages.TargetGalleryArchive);

        // The same slot is clicked again, so a refusal must leave it usable.
        slot.Button.OnClick.Invoke();
        fixture.Engine.Step(3);
        fixture.Scene.Answer("YesButton");
        // Only a gallery replay hands its archive to the stage manager, and it must be there right
        // after the Yes, before the stage is run on.
        Assert.Equal(kind == Kind.Gallery ? gallery : null, stages.TargetGalleryArchive);
        fixture.Scene.Finish(FrameTaskUntilPerforming(stages));

        Assert.Equal(kind == Kind.Gallery ? Stage.PlayModes.Gallery : Stage.PlayModes.Normal, stages.CurrentStage!.PlayMode);
        Assert.Equal("demo", stages.CurrentStage.StageContext.StageId);
    }

    /// <summary>
    /// Sets the id through Show before reading a slot, because the pool is filled from records that
    /// Show loads. The type parameter lets the lambdas use the concrete panel while the switch gets
    /// the common slot type.
    /// </summary>
    private CollectionListSlot Built<T>(T panel, Action<T> setId, Func<T, CollectionListSlot> first)
    {
        fixture.Show(() => setId(panel));
        return first(panel);
    }

    private static Task FrameTaskUntilPerforming(StageManager stages) =>
        Norvane.Engine.Tasks.FrameTask.WaitUntil(() => stages.IsPerforming);
}
