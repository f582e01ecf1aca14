namespace Norvane.Scripts.UI.UIItem;

/// <summary>The look of a check-style toggle of the pause settings panel.</summary>
public sealed class PauseView_SettingsToggle : SettingsCheckLook
{
}
