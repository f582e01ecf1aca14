using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Scripts.UI;

/// <summary>The story player's way to the screens: the title menu, the settings overlay, the question dialog and the showing dialogue view of the view manager.</summary>
public sealed class MenuNavigator : IStoryNavigator
{
    private readonly UIManager uiManager;

    /// <summary>Made by the root scope with the view manager.</summary>
    public MenuNavigator(UIManager uiManager)
    {
        this.uiManager = uiManager;
    }

    private DialogueView2? ShowingDialogueView => uiManager.GetShowingView<DialogueView2>();

    /// <inheritdoc/>
    public async Task ShowTitleAsync()
    {
        var title = await uiManager.ShowUIAsync<MainView2>(UIViewInfoReference.MainView2.ToUIViewInfo());
        title?.Play().Forget();
    }

    /// <inheritdoc/>
    public async Task ShowSettingsAsync()
    {
        var settings = await uiManager.ShowUIAsync<SettingsView2>(UIViewInfoReference.SettingsView2.ToUIViewInfo());
        settings?.OnButtonClick(0);
    }

    /// <inheritdoc/>
    public void Confirm(int textId, Action confirmed) => TipsView.Invoke(textId.ToLanguage(), confirmed).Forget();

    /// <inheritdoc/>
    public void HideViews() => uiManager.HideAllViews();

    /// <inheritdoc/>
    public void RecoverViews() => uiManager.RecoverAllViews();

    /// <inheritdoc/>
    public bool OpenBacklog()
    {
        if (ShowingDialogueView is not { } view)
        {
            return false;
        }
        view.OnClickHistory();
        return true;
    }

    /// <inheritdoc/>
    public bool ToggleAuto()
    {
        if (ShowingDialogueView is not { AutoToggle_ToggleEx: { } toggle })
        {
            return false;
        }
        toggle.IsOn = !toggle.IsOn;
        return true;
    }

    /// <inheritdoc/>
    public bool TurnSkipOn()
    {
        if (ShowingDialogueView is not { SkipToggle_ToggleEx: { } toggle })
        {
            return false;
        }
        toggle.IsOn = true;
        return true;
    }
}
