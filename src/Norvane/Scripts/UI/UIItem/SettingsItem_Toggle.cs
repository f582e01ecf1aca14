namespace Norvane.Scripts.UI.UIItem;

/// <summary>The look of a check-style toggle of the older settings hub's panel.</summary>
public sealed class SettingsItem_Toggle : SettingsCheckLook
{
}
