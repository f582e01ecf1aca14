using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.Menus;

/// <summary>The running game with the older menus shown from their bundles, as their openers show them.</summary>
public class OlderMenuFixture : FirstSceneFixture
{
    public UIManager UI => Scope.Container.Resolve<UIManager>();

    public StageManager Stages => Scope.Container.Resolve<StageManager>();

    public GameSettings Settings => Scope.GameSettings!;

    public string SettingsFile => Path.Combine(Engine.DataPath, PlayerSettingsManager.SettingsFileName);

    /// <summary>Shows the view of a catalogue record and steps until it is shown and started.</summary>
    public T Show<T>(int viewId) where T : UIViewPresenter
    {
        var view = Engine.Run(UI.ShowUIAsync<T>(viewId.ToUIViewInfo()))!;
        Engine.Run(FrameTask.WaitUntil(() => view.UIState == EnumViewState.Shown));
        // Start steps run at the next frame.
        Engine.Step(2);
        return view;
    }

    /// <summary>The confirmation on screen once it is shown.</summary>
    public TipsView Question()
    {
        Engine.Until(() => UI.GetShowingView<TipsView>() is { UIState: EnumViewState.Shown });
        Engine.Step();
        return UI.GetShowingView<TipsView>()!;
    }

    /// <summary>Errors and warnings logged since the boot.</summary>
    public IEnumerable<string> Problems => Log.Where(l => l.Level is LogLevel.Error or LogLevel.Warning).Select(l => l.Text);
}
