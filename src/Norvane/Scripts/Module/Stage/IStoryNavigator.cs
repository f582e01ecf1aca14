namespace Norvane.Scripts.Module.Stage;

/// <summary>The screens the story player opens, and the dialogue view's controls it presses for the player's keys: the menus stand behind it, a test hands in its own.</summary>
public interface IStoryNavigator
{
    /// <summary>Shows the title menu and starts its intro; ends once the menu is shown.</summary>
    Task ShowTitleAsync();

    /// <summary>Opens the settings overlay on its settings tab; ends once it is open.</summary>
    Task ShowSettingsAsync();

    /// <summary>Asks a yes-or-no question with the text of the id; yes runs the callback, no or closing does nothing. Not awaited.</summary>
    void Confirm(int textId, Action confirmed);

    /// <summary>Hides every view.</summary>
    void HideViews();

    /// <summary>Shows again every view <see cref="HideViews"/> hid.</summary>
    void RecoverViews();

    /// <summary>Opens the backlog as the showing dialogue view's button does; false when no dialogue view shows.</summary>
    bool OpenBacklog();

    /// <summary>Flips the showing dialogue view's auto toggle, whose change switches auto mode; false when it has none.</summary>
    bool ToggleAuto();

    /// <summary>Turns the showing dialogue view's skip toggle on, whose change starts skipping; false when it has none.</summary>
    bool TurnSkipOn();
}
