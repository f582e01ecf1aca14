/*
 * Clicks, saves, loads and refreshes single slots of the album screen inside a running first
 * scene, and checks what that leaves in the archive store, the stage and the slot's images. A test
 * puts archives in the store, starts the demo stage where a save needs one, opens the view in a
 * mode and then acts on a slot. Archives go in before the view opens, because the opening fills
 * the slots. Frames are stepped by hand, so a dialog or the end of a load is looked at after some
 * steps.
 */
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.Menus;

public sealed class AlbumSlotTests : IDisposable
{
    private readonly AlbumFixture album = new();

    public void Dispose() => album.Dispose();

    public enum Saved
    {
        Old,
        Current,
        Newer,
    }

    /// <summary>
    /// What the click is expected to end in. Nothing still allows a question to have been asked and
    /// answered.
    /// </summary>
    public enum Outcome
    {
        Nothing,
        Save,
        Load,
    }

    /// <summary>
    /// Yes and No change their meaning with the mode: in SaveOrLoad, Yes saves over the archive and
    /// No loads it, while in Save and Load a No leaves things alone. An old archive in Load mode
    /// gets question 46 and is not loaded even on Yes. Language changes the question and not the
    /// outcome: an En archive turns 38 into 51 and 49 into 52, while None and Chs keep the plain
    /// question.
    /// </summary>
    public static TheoryData<ArchiveMode, bool, Saved, LanguageEnum, int, string, Outcome> Clicks => new()
    {
        // mode, slot filled, archive version, archive language, question asked (0: none), button pressed, outcome
        { ArchiveMode.Save, false, Saved.Current, LanguageEnum.None, 0, "", Outcome.Save },
        { ArchiveMode.Save, true, Saved.Current, LanguageEnum.None, 34, "YesButton", Outcome.Save },
        { ArchiveMode.Save, true, Saved.Old, LanguageEnum.En, 34, "NoButton", Outcome.Nothing },
        { ArchiveMode.Load, false, Saved.Current, LanguageEnum.None, 0, "", Outcome.Nothing },
        { ArchiveMode.Load, true, Saved.Old, LanguageEnum.None, 46, "YesButton", Outcome.Nothing },
        { ArchiveMode.Load, true, Saved.Current, LanguageEnum.None, 38, "YesButton", Outcome.Load },
        { ArchiveMode.Load, true, Saved.Current, LanguageEnum.Chs, 38, "NoButton", Outcome.Nothing },
        { ArchiveMode.Load, true, Saved.Current, LanguageEnum.En, 51, "YesButton", Outcome.Load },
        { ArchiveMode.SaveOrLoad, false, Saved.Current, LanguageEnum.None, 0, "", Outcome.Save },
        { ArchiveMode.SaveOrLoad, true, Saved.Current, LanguageEnum.Chs, 49, "YesButton", Outcome.Save },
        // The load answer skips the version test.
        { ArchiveMode.SaveOrLoad, true, Saved.Old, LanguageEnum.None, 49, "NoButton", Outcome.Load },
        { ArchiveMode.SaveOrLoad, true, Saved.Current, LanguageEnum.En, 52, "NoButton", Outcome.Load },
        { ArchiveMode.None, true, Saved.Current, LanguageEnum.None, 0, "", Outcome.Nothing },
        { ArchiveMode.None, false, Saved.Current, LanguageEnum.None, 0, "", Outcome.Nothing },
        // An archive of a newer game is neither loaded nor written over, whatever the mode.
        { ArchiveMode.Load, true, Saved.Newer, LanguageEnum.None, 6804, "YesButton", Outcome.Nothing },
        { ArchiveMode.Save, true, Saved.Newer, LanguageEnum.None, 6804, "YesButton", Outcome.Nothing },
        { ArchiveMode.SaveOrLoad, true, Saved.Newer, LanguageEnum.None, 6804, "YesButton", Outcome.Nothing },
    };

    /// <summary>
    /// Runs one row from click to answer. Progress is told apart by step numbers: the stage stands
    /// at 5 and the stored archive at 0, so 5 in the archive proves a save and 0 in the stage
    /// proves a load.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clicks))]
    public void ASlotClickSavesLoadsOrAsksByModeFillingVersionAndLanguage(ArchiveMode mode, bool filled, Saved saved, LanguageEnum language, int question, string button, Outcome outcome)
    {
        // The questions in the rows hold for a game running in Chs; under another language the
        // None, Chs and En rows would not match.
        Assert.Equal(LanguageEnum.Chs, album.Scope.GameSettings!.LanguageEnum);
        var current = album.Archives.ArchiveVersion;
        var version = saved switch
        {
            Saved.Old => current - 1,
            Saved.Newer => current + 1,
            _ => current,
        };
        var archive = filled ? album.Manual(0, version: version, language: language) : null;
        album.PlayDemo();
        var context = album.Stages.GetCurrentStageContext()!;
        context.Step = 5;
        var view = album.Open(AlbumMode.Archive, mode);
        var slot = view.Grid!.Slots[0];
        Assert.Same(archive, slot.PlayerArchive);

        slot.OnClick();
        album.Engine.Step(3);
        // For question 0 both sides have to be null, which means that no dialog is up.
        Assert.Equal(question == 0 ? null : question.ToLanguage(), album.Dialog?.Message);
        if (question != 0)
        {
            album.Answer(button);
        }
        // Read before the wait, because the flag is down again once the wait ends and could no
        // longer tell a load from no load.
        var loading = slot.Loading;
        album.Finish(FrameTask.WaitUntil(() => !slot.Loading));

        var manual = album.Scope.PlayerArchives![ArchiveType.Manual];
        Assert.Equal(outcome == Outcome.Load, loading);
        // Saving over a filled slot must replace its archive and not add a second one, so the
        // count stays 1.
        Assert.Equal(filled || outcome == Outcome.Save ? 1 : 0, manual.Count);
        if (outcome == Outcome.Save)
        {
            var written = Assert.Single(manual);
            Assert.Same(written, slot.PlayerArchive);
            Assert.Equal((ArchiveType.Manual, 0, "demo", 5), (written.ArchiveType, written.Index, written.StageId, written.Step));
            Assert.Equal(current, written.Version);
            // The archive needs a BranchOptionIndex object of its own: sharing the stage's would
            // let later play change what was saved.
            Assert.NotSame(context.BranchOptionIndex, written.BranchOptionIndex);
        }
        else if (filled)
        {
            Assert.Equal(0, archive!.Step);
        }
        if (outcome == Outcome.Load)
        {
            Assert.True(album.Stages.IsPerforming);
            Assert.Equal(0, album.Stages.GetCurrentStageContext()!.Step);
        }
    }

    /// <summary>
    /// No stage is started here, so there is nothing to save: SaveArchive returns false, and a
    /// click neither asks nor writes although the mode is Save.
    /// </summary>
    [Fact]
    public void SavingWithoutAPerformingStageDoesNothing()
    {
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Save);
        var slot = view.Grid!.Slots[2];

        Assert.False(slot.SaveArchive());
        slot.OnClick();
        album.Engine.Step(3);

        Assert.Null(slot.PlayerArchive);
        Assert.Null(album.Dialog);
        Assert.Empty(album.Scope.PlayerArchives![ArchiveType.Manual]);
    }

    /// <summary>
    /// Slot 5 is the last of the six on the first page. With index 5 taken the page count goes from
    /// 1 to 2, so the next button has to appear without the view being reopened.
    /// </summary>
    [Fact]
    public void ASaveOnTheLastSlotOfTheLastPageAddsAPageAndTheSlotShowsItsScreenshot()
    {
        album.PlayDemo();
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Save);
        var grid = view.Grid!;
        Assert.Equal(1, grid.GetMaxPage());

        Assert.True(grid.Slots[5].SaveArchive());
        album.Settle(view);

        Assert.Equal(5, grid.Slots[5].PlayerArchive!.Index);
        Assert.Equal(2, grid.GetMaxPage());
        Assert.True(grid.PageNextButton!.GameObject.ActiveSelf);
        var slot = grid.Slots[5];
        Assert.True(slot.ScreenshotImage!.GameObject.ActiveSelf);
        Assert.Equal((AlbumViewSlot.Width, AlbumViewSlot.Height), (slot.ScreenshotImage.Sprite!.Texture.Width, slot.ScreenshotImage.Sprite.Texture.Height));
        Assert.True(slot.ArchiveInfoText!.GameObject.ActiveSelf);
        Assert.False(slot.ArchiveEmptyImage!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A save that cannot reach the disk must leave no trace in memory. The stage is at step 9, so
    /// an archive changed before the failed write would show 9 in place of 0.
    /// </summary>
    [Fact]
    public void AFailedWriteLeavesTheSlotsArchiveAsItWas()
    {
        var archive = album.Manual(0);
        album.PlayDemo();
        album.Stages.GetCurrentStageContext()!.Step = 9;
        // The archive's file can no longer be replaced.
        var path = Path.Combine(PathSettings.ArchivePath, archive.ArchiveName);
        File.Delete(path);
        Directory.CreateDirectory(path);
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Save);
        var slot = view.Grid!.Slots[0];

        Assert.False(slot.SaveArchive());

        Assert.Same(archive, slot.PlayerArchive);
        Assert.Equal((0, "demo", (string?)null), (archive.Step, archive.StageId, archive.Screenshot));
        Assert.Single(album.Scope.PlayerArchives![ArchiveType.Manual]);
    }

    /// <summary>
    /// The pixel buffers are width times height times 4 bytes, one byte for each channel. The last
    /// two rows exceed the slot by one pixel in one direction each, so a check of a single side
    /// would let one of them through.
    /// </summary>
    public static TheoryData<string> UnshownScreenshots => new()
    {
        "not base64 at all",
        "AAECAwQFBgcICQ==",
        // Larger than the slot: by the header alone (the pixels never follow), and by one pixel either way.
        HeaderOnly(16384, 16384),
        Convert.ToBase64String(ImageCodec.EncodePng(AlbumViewSlot.Width + 1, AlbumViewSlot.Height, new byte[(AlbumViewSlot.Width + 1) * AlbumViewSlot.Height * 4])),
        Convert.ToBase64String(ImageCodec.EncodePng(AlbumViewSlot.Width, AlbumViewSlot.Height + 1, new byte[AlbumViewSlot.Width * (AlbumViewSlot.Height + 1) * 4])),
    };

    [Theory]
    [MemberData(nameof(UnshownScreenshots))]
    public void AScreenshotThatDoesNotDecodeOrIsLargerThanTheSlotShowsTheEmptyLookWithTheSaveTime(string screenshot)
    {
        album.Manual(0, screenshot: screenshot);
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Load);
        var slot = view.Grid!.Slots[0];

        Assert.True(slot.ArchiveEmptyImage!.GameObject.ActiveSelf);
        Assert.False(slot.ScreenshotImage!.GameObject.ActiveSelf);
        Assert.True(slot.ArchiveInfoText!.GameObject.ActiveSelf);
        Assert.NotEmpty(slot.ArchiveInfoText.Value);
    }

    [Fact]
    public void ASlotSaysThatANewerVersionMadeItsArchive()
    {
        album.Manual(0, version: album.Archives.ArchiveVersion + 1);
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Load);

        Assert.Equal(6803.ToLanguage(), view.Grid!.Slots[0].ArchiveInfoText!.Value);
    }

    /// <summary>
    /// The slot owns the sprite and texture it decodes. A refresh of the same archive makes a new
    /// pair and has to end the old one, and Dispose has to end the last, or each refresh would leak
    /// a texture.
    /// </summary>
    [Fact]
    public void ScreenshotTexturesGoOnRefreshAndOnDispose()
    {
        var picture = new Texture2D(AlbumViewSlot.Width, AlbumViewSlot.Height);
        album.Manual(0, screenshot: ImageCodec.ToBase64(picture));
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Load);
        var slot = view.Grid!.Slots[0];
        var first = slot.ScreenshotImage!.Sprite!;

        album.Engine.Run(slot.RefreshDisplay());
        var second = slot.ScreenshotImage.Sprite!;
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
        Assert.False(first.Texture.IsAlive);

        slot.Dispose();
        Assert.False(second.Texture.IsAlive);
        Assert.Null(slot.PlayerArchive);
    }

    [Fact]
    public void AThumbnailThatLoadsAfterALaterRefreshNeverLandsOverIt()
    {
        // The entry is unlocked first, since a locked one shows no thumbnail and there would be no
        // load to overtake.
        var entry = album.Galleries[0];
        album.Scope.GameSettings!.GalleryUnlocks[entry.Id] = new GalleryArchive { Id = entry.Id };
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Load);
        var slot = view.Grid!.Slots[0];

        // A gallery page and at once an archive page: the thumbnail's atlas is still loading when the second refresh is asked for.
        slot.SetMode(view.Grid, AlbumMode.Gallery, ArchiveMode.None);
        slot.SetGalleryData(entry);
        slot.SetMode(view.Grid, AlbumMode.Archive, ArchiveMode.Load);
        slot.SetArchiveData(ArchiveType.Manual, 6, null, 0);
        album.Engine.Run(slot.Refreshing);
        // The extra frames give the overtaken thumbnail time to arrive; without them the checks
        // could pass before it lands.
        album.Engine.Step(5);

        Assert.Null(slot.ScreenshotImage!.Sprite);
        Assert.False(slot.ScreenshotImage.GameObject.ActiveSelf);
        Assert.True(slot.ArchiveEmptyImage!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A stage that cannot load must release both things the load took: the slot's Loading flag and
    /// the transition's background, which would otherwise stay over the screen.
    /// </summary>
    [Fact]
    public void AFailedLoadClearsTheSlotsGuardAndTheScreenIsNotLeftBlack()
    {
        album.Scope.AssetInfoList!.TemplateInfos.Add(999, new TemplateInfo { Id = "broken", BundleName = "no_such_bundle", AssetName = "nothing" });
        album.Manual(0, stageId: "broken");
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Load);
        var slot = view.Grid!.Slots[0];

        // The task is held and not run to its end at once, so that the flag can be seen set before
        // the failure clears it.
        var load = slot.LoadArchive();
        Assert.True(slot.Loading);
        Assert.ThrowsAny<Exception>(() => album.Finish(load));

        Assert.False(slot.Loading);
        var transition = album.Scope.Container.Resolve<Norvane.Scripts.Effect.TransitionAnim>();
        Assert.False(transition.IsPlaying);
        Assert.False(transition.Background!.GameObject.ActiveSelf);
    }

    // A PNG signature and a header stating the size, and nothing after.
    private static string HeaderOnly(int width, int height)
    {
        // 33 bytes are 8 of signature, 4 for the chunk length, 4 for its type, 13 of header data
        // and 4 for the checksum, which stays zero. Width therefore starts at 8 + 4 + 4 = 16 and
        // height at 20, both big-endian.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return Convert.ToBase64String(bytes);
    }
}
