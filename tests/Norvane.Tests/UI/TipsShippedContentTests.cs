/*
 * Starts the game's own first scene in a TestEngine and opens the TipsView dialog and the
 * PopupTipsView toast on the content it ships with, rather than on hand-written templates. The
 * test checks that both reach the Shown state, under which root each is placed and how their masks
 * differ. The log list collects messages from the constructor on, so the test can assert a
 * start-up line as well as the absence of errors.
 */
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.UI;

public sealed class TipsShippedContentTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();

    /// <summary>
    /// Attached before the scene is loaded; otherwise the "UIManager Init" line would be missed.
    /// </summary>
    public TipsShippedContentTests() => EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheGamesDialogAndToastLoadFromItsContentOverTheirMasks()
    {
        var scope = engine.LoadFirstScene();
        var manager = scope.Container.Resolve<UIManager>();
        Assert.Contains(("UIManager Init", LogLevel.Log), log);

        var dialog = engine.Run(TipsView.Invoke("确定要退出游戏吗？", null, 32, 33))!;
        var toast = engine.Run(PopupTipsView.Invoke("已保存"))!;
        engine.Step(3);

        Assert.Equal(EnumViewState.Shown, dialog.UIState);
        Assert.Equal("确定要退出游戏吗？", dialog.Message);
        // The two answers are button items of their own.
        Assert.Equal(2, dialog.ChildrenUIList.Keys.OfType<Norvane.Scripts.UI.UIItem.TipsView_Button>().Count(b => b.Button is not null && b.Layout is not null));
        Assert.NotNull(dialog.Mask);
        Assert.Same(manager.UiWindowRoot, dialog.SceneObject!.Transform.Parent);

        Assert.Equal(EnumViewState.Shown, toast.UIState);
        // The toast hangs under the top root, apart from the dialog's window root.
        Assert.Same(manager.UITopWindowRoot, toast.SceneObject!.Transform.Parent);
        Assert.True(toast.Background!.GameObject.ActiveSelf);
        Assert.False(toast.Mask!.Visible);
        Assert.DoesNotContain(log, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }
}
