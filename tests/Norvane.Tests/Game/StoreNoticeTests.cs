/*
 * Checks how PlayerSettingsManager reports the outcome of saves, by the value it returns and by
 * what reaches FakeNotices. Each test builds its own manager, over DataFolderFiles or over
 * UnwritableFiles, whose WriteFile throws. A failure before Notices.TellOnce is held for a single
 * notice, while failures after that call raise their own toasts, so the order of calls in a test
 * matters.
 */
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>The stores on an engine with no scene loaded: no root scope and no view, the notices going to a fake sink.</summary>
public sealed class StoreNoticeTests : IDisposable
{
    private static readonly PlayerArchivePosition Position = new("stage", 3, 2, 0, null, null);

    private readonly TestEngine engine = new();
    private readonly FakeNotices notices = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(ArchiveType.Quick, 82)]
    [InlineData(ArchiveType.Auto, 48)]
    public void ARotationIsToldByItsOwnToast(ArchiveType type, int toast)
    {
        var manager = new PlayerSettingsManager(new DataFolderFiles(), notices);
        var archive = PlayerSettingsManager.BuildPlayerArchive(Position, type, null);

        Assert.True(engine.Run(type == ArchiveType.Quick ? manager.QuickSaveArchive(archive) : manager.AutoSaveArchive(archive)));

        // Confirms that the toast got through without a root scope to look it up from.
        Assert.Null(GameLifetimeScope.Instance);
        Assert.Equal(new[] { toast }, notices.Toasts);
        Assert.Single(manager.PlayerArchives[type]);
    }

    [Fact]
    public void AFailedRotationIsToldOnTheFrameThreadOnceItsWriteFailed()
    {
        var manager = new PlayerSettingsManager(new UnwritableFiles(), notices);
        // Nothing has failed yet, so this tells nothing, but it must come first: a failure before
        // this call raises no toast.
        engine.Run(manager.Notices.TellOnce());

        var saving = manager.QuickSaveArchive(PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Quick, null));
        // The save has started but no frame has run since, so the failure cannot have been told
        // yet.
        Assert.Empty(notices.Toasts);

        Assert.False(engine.Run(saving));
        Assert.Equal(new[] { SaveFailureNotices.SaveFailedToastId }, notices.Toasts);
        Assert.False(notices.ToldOffFrameThread);
        // An archive whose write failed must not stay listed as if it had been saved.
        Assert.Empty(manager.PlayerArchives[ArchiveType.Quick]);
    }

    [Fact]
    public void AWriteThatFailsBeforeTheTitleIsToldOnceInEveryLanguageAndLaterOnesByTheirToasts()
    {
        var manager = new PlayerSettingsManager(new UnwritableFiles(), notices);

        Assert.False(manager.SaveGameSettingsToFile(new GameSettings()));
        Assert.Empty(notices.Toasts);
        engine.Run(manager.Notices.TellOnce());
        // The repeated call must add nothing, hence the single notice expected below.
        engine.Run(manager.Notices.TellOnce());
        Assert.False(engine.Run(manager.QuickSaveArchive(PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Quick, null))));
        Assert.False(manager.SaveGameSettingsToFile(new GameSettings()));

        Assert.Equal(new[] { SaveFailureNotices.CannotSaveNoticeId }, notices.Notices);
        // The first settings failure is missing here because the notice covered it. The toasts
        // come from the quick save and the second settings save, in that order.
        Assert.Equal(new[] { SaveFailureNotices.SaveFailedToastId, SaveFailureNotices.SettingsNotSavedToastId }, notices.Toasts);
        Assert.True(manager.Notices.CannotSave);
    }

    private sealed class UnwritableFiles : DataFolderFiles
    {
        /// <summary>
        /// Takes the place of the real write, so a save fails at the point where its bytes would
        /// reach the folder.
        /// </summary>
        public override void WriteFile(string path, byte[] bytes) => throw new IOException("The folder takes no write.");
    }
}
