using System.Globalization;
using Norvane.Engine;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Scripts.Module.Debug;

/// <summary>Opens a view that nothing in the game opens, for the smoke suite to see it drawn; the game itself never sets the variable.</summary>
public static class ViewUnderTest
{
    /// <summary>The environment variable holding the catalogue id of the view to open over the title menu.</summary>
    public const string Variable = "NORVANE_OPEN_VIEW";

    /// <summary>Shows the view the variable names, as its opener does: the settings hub on its settings tab, the pause menu on its settings entry.</summary>
    /// <remarks>Once, at the end of the start-up routine; nothing when the variable is unset.</remarks>
    public static async Task OpenFromEnvironment(UIManager uiManager)
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value))
        {
            return;
        }
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id.ToUIViewInfo() is not { } info)
        {
            EngineHost.Log.Warning($"{Variable}: \"{value}\" is no view id of the catalogue.");
            return;
        }
        var view = await uiManager.ShowUIAsync(info);
        switch (view)
        {
            case SettingsView hub:
                hub.OnButtonClick(SettingsView.SettingsTab);
                break;
            case PauseView pause:
                pause.PlayInAnim();
                pause.OnMenuButtonClick(PauseView.SettingsEntry);
                break;
        }
        EngineHost.Log.Write($"View {id} opened for the test");
    }
}
