using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Gui;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Module.Debug;

/// <summary>The tabbed debug panel: function keys pick the page, switch the overlay and close the panel.</summary>
public sealed class DebugPanel : GuiBehaviour
{
    /// <summary>The height of the tab bar; pages draw below it.</summary>
    public const float HeaderHeight = 40f;

    /// <summary>The part of the screen height the panel covers.</summary>
    public const float HeightShare = 0.6f;

    private const float HeaderTextSize = 20f;
    private static readonly Color Background = new(0f, 0f, 0f, 0.82f);
    private static readonly Color HeaderBand = new(0.12f, 0.14f, 0.22f, 0.95f);
    private static readonly Color HeaderText = new(1f, 0.77f, 0f);
    private static readonly Key[] PageKeys = [Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8];

    /// <summary>The key that closes the panel.</summary>
    public Key CloseKey { get; set; } = Key.Escape;

    /// <summary>The key that switches the immediate-mode overlay; the page keys come before it.</summary>
    public Key EnableDebugGUIKey { get; set; } = Key.F12;

    /// <summary>The pages, in tab order.</summary>
    public List<GameObject> Items { get; set; } = new();

    /// <summary>The tab names shown in the bar, by page index.</summary>
    public List<string> ItemNames { get; set; } = new();

    /// <summary>Shows the page at the index and hides the others; any other index changes nothing.</summary>
    public void OnToggleValueChanged(int param)
    {
        if (param < 0 || param >= Items.Count)
        {
            return;
        }
        for (var i = 0; i < Items.Count; i++)
        {
            Items[i].SetActive(i == param);
        }
    }

    /// <remarks>Every frame while the panel shows: the close, page and overlay keys.</remarks>
    protected override void Update()
    {
        var input = EngineHost.Input;
        if (input.WasKeyPressedThisFrame(CloseKey))
        {
            GameObject.SetActive(false);
            return;
        }
        for (var i = 0; i < PageKeys.Length; i++)
        {
            if (input.WasKeyPressedThisFrame(PageKeys[i]))
            {
                OnToggleValueChanged(i);
            }
        }
        if (input.WasKeyPressedThisFrame(EnableDebugGUIKey))
        {
            var debugGui = GameObject.Find("DebugGUI")?.GetComponent<DebugGUI>();
            if (debugGui is not null)
            {
                debugGui.EnableDebugGUI = !debugGui.EnableDebugGUI;
            }
        }
    }

    /// <remarks>Every drawn frame while shown, before its pages.</remarks>
    protected override void OnGui(ImmediateGui gui)
    {
        float width = gui.ScreenWidth, height = gui.ScreenHeight * HeightShare;
        gui.Box(new RectF(0f, 0f, width, height), Background);
        gui.Box(new RectF(0f, 0f, width, HeaderHeight), HeaderBand);
        var x = 12f;
        for (var i = 0; i < Items.Count && i < PageKeys.Length; i++)
        {
            var name = i < ItemNames.Count ? ItemNames[i] : Items[i].Name;
            var tab = "[" + PageKeys[i] + "] " + name + (Items[i].ActiveSelf ? " *" : "");
            gui.Label(new Vector2(x, 10f), tab, HeaderTextSize, HeaderText);
            x += gui.Measure(tab, HeaderTextSize).X + 24f;
        }
        var debugGui = GameObject.Find("DebugGUI")?.GetComponent<DebugGUI>();
        var rest = "[" + EnableDebugGUIKey + "] Debug GUI " + (debugGui?.EnableDebugGUI == true ? "on" : "off") + "   [" + CloseKey + "] Close";
        gui.Label(new Vector2(x, 10f), rest, HeaderTextSize, HeaderText);
    }
}
