/*
 * Loads the shipped first scene on a new test engine and walks from the title menu into the
 * settings overlay, comparing entry counts, labels and starting values with fixed expectations. A
 * change to the shipped content can therefore break it without any code change. The log is
 * gathered all along and judged at the end.
 */
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.Menus;

public sealed class MenusShippedContentTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();

    /// <summary>
    /// Subscribes before the scene loads, so messages from startup are caught too.
    /// </summary>
    public MenusShippedContentTests() => EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheGameOpensOnItsTitleMenuAndTheSettingsOverlayOpensOverIt()
    {
        var scope = engine.LoadFirstScene();
        var manager = scope.Container.Resolve<UIManager>();

        var title = manager.GetShowingView<MainView2>();
        Assert.NotNull(title);
        Assert.Contains(("Title menu drawn", LogLevel.Log), log);
        Assert.False(scope.StartupScreen!.GameObject.ActiveSelf);
        Assert.Equal(6, title.SelectableButtons.Count);
        Assert.False(title.ContinueButton!.Interactable);
        Assert.Equal("开始游戏", title.StartButton!.Transform.Find("Label")!.GameObject.GetComponent<Norvane.Engine.UI.Text>()!.Value);

        title.SettingsButton!.OnSubmit(null);
        // Steps frames until the overlay has fully opened, as the press alone does not finish it.
        engine.Run(FrameTask.WaitUntil(() => manager.GetShowingView<SettingsView2>() is { UIState: EnumViewState.Shown }));
        engine.Step(30);
        var settings = manager.GetShowingView<SettingsView2>();
        // Puts the gathered log into the failure message.
        Assert.True(settings is not null, string.Join("\n", log));
        Assert.Equal(5, settings.MenuButtons.Count);
        Assert.True(settings.MenuButtons[0].IsToggledOn);
        Assert.True(settings.SettingsPanel!.SceneObject!.ActiveSelf);
        Assert.Equal("100", settings.SettingsPanel.MainVolume!.Text);
        Assert.Equal("2.0 秒", settings.SettingsPanel.AutoSpeed!.Text);
        Assert.Equal("Ver.0.1.0", settings.VersionText!.Value);
        // The && binds tighter than the ||, so errors and exceptions always fail the test, while a
        // warning is let through if its text contains "MissingString".
        Assert.DoesNotContain(log, l => l.Level is LogLevel.Error or LogLevel.Exception || l.Level == LogLevel.Warning && !l.Text.Contains("MissingString"));
    }
}
