using Norvane.Engine.UI;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.UIView;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.Game;

public sealed class ArchiveCaptureTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void OtherViewsAreLeftOutOfTheCaptureAndKeepTheAlphaTheyHad()
    {
        var scope = engine.LoadFirstScene();
        var ui = scope.Container.Resolve<UIManager>();
        engine.Step(5);
        var title = ui.GetShowingView<MainView2>()!;
        var group = title.SceneObject!.GetComponent<CanvasGroup>()!;
        group.Alpha = 0.4f;
        var seen = new List<float>();
        ui.UICamera!.PreRender += _ => seen.Add(group.Alpha);

        var capture = EngineExtensions.GetArchiveCapture(ui, scope.MainCamera!);

        Assert.Equal((1920, 1080), (capture.Width, capture.Height));
        Assert.Equal(new[] { 0f }, seen);
        Assert.Equal(0.4f, group.Alpha);
    }

    [Theory]
    [InlineData(ArchiveType.Quick, "已快速存档")]
    [InlineData(ArchiveType.Auto, "已自动存档")]
    public void RotatedSavesTellThePlayerWithAToast(ArchiveType type, string toast)
    {
        var scope = engine.LoadFirstScene();
        var manager = scope.Container.Resolve<PlayerSettingsManager>();
        var archive = PlayerSettingsManager.BuildPlayerArchive(new PlayerArchivePosition("demo", 1, 1, 1, [], new Dictionary<string, int>()), type, null);

        Assert.True(type == ArchiveType.Quick ? manager.QuickSaveArchive(archive) : manager.AutoSaveArchive(archive));
        engine.Settle();
        engine.Step(30);

        Assert.Equal(toast, scope.Container.Resolve<UIManager>().GetShowingView<PopupTipsView>()?.Message);
    }
}
