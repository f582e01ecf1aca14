using Norvane.Engine.UI;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The look of an on/off switch of the older settings hub's panel.</summary>
public sealed class SettingsItem_Switch : SettingsSwitchLook
{
    [UIFieldInit("SettingsItem_Switch")]
    private Image? settingsItem_Switch_Image = null;

    [UIFieldInit("SettingsItem_Switch")]
    private Toggle? settingsItem_Switch_Toggle = null;

    /// <inheritdoc/>
    public override Toggle? Toggle => settingsItem_Switch_Toggle;

    /// <inheritdoc/>
    public override Image? Background => settingsItem_Switch_Image;
}
