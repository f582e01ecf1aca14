using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Input;

namespace Norvane.Scripts.Module.Debug;

/// <summary>Opens and closes the debug panel with a key.</summary>
public sealed class DebugPanelRoot : Behaviour
{
    /// <summary>The panel's scene object.</summary>
    public GameObject? DebugPanel { get; set; }

    /// <summary>The key that switches the panel.</summary>
    public Key ToggleKey { get; set; } = Key.Backquote;

    /// <remarks>Every frame: a press of the key switches the panel on or off.</remarks>
    protected override void Update()
    {
        if (DebugPanel is not null && EngineHost.Input.WasKeyPressedThisFrame(ToggleKey))
        {
            DebugPanel.SetActive(!DebugPanel.ActiveSelf);
        }
    }
}
