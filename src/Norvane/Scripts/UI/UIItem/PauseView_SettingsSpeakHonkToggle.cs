using Norvane.Engine.UI;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The look of an on/off switch of the pause settings panel.</summary>
public sealed class PauseView_SettingsSpeakHonkToggle : SettingsSwitchLook
{
    [UIFieldInit("SpeakHonkToggle")]
    private Image? speakHonkToggle_Image = null;

    [UIFieldInit("SpeakHonkToggle")]
    private Toggle? speakHonkToggle_Toggle = null;

    /// <inheritdoc/>
    public override Toggle? Toggle => speakHonkToggle_Toggle;

    /// <inheritdoc/>
    public override Image? Background => speakHonkToggle_Image;
}
