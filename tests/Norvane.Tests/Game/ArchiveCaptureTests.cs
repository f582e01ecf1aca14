using Norvane.Engine.UI;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.UIView;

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

        var capture = scope.Container.Resolve<IArchiveCapture>().Capture(384, 216)!;

        Assert.Equal((384, 216), (capture.Width, capture.Height));
        Assert.Equal(new[] { 0f }, seen);
        Assert.Equal(0.4f, group.Alpha);
    }
}
