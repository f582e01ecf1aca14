using Norvane.Engine.UI;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The look of a toggle of the older settings panels, set explicitly when the panel loads its values.</summary>
public interface ISettingsLook
{
    /// <summary>The toggle whose value the look follows.</summary>
    Toggle? Toggle { get; }

    /// <summary>Shows the on or the off look, without animating.</summary>
    void SetToggleDisplay(bool isOn);
}
