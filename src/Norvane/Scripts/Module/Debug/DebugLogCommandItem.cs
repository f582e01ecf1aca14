using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Norvane.Engine;
using Norvane.Engine.Gui;
using Norvane.Engine.Injection;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Input;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Scope;

namespace Norvane.Scripts.Module.Debug;

/// <summary>The console page: the log history and a command line typed on the keyboard.</summary>
public sealed partial class DebugLogCommandItem : GuiBehaviour
{
    private const float LineSize = 18f;
    private const float LineHeight = 22f;
    private const float Margin = 12f;
    private static readonly Color FieldBand = new(0.2f, 0.2f, 0.25f, 0.95f);
    private static readonly Color FieldText = Color.White;

    // Typed characters by key: (plain, with shift).
    private static readonly (Key Key, char Plain, char Shifted)[] Characters = BuildCharacters();

    private IDebugLogger? debugLogger;
    private IObjectResolver? loggerContainer;
    private string[] logLines = [];

    /// <summary>What the command line holds.</summary>
    public string CommandInputField { get; set; } = "";

    /// <summary>Lines scrolled up from the bottom of the log; 0 shows the newest lines.</summary>
    public int LogScrollOffset { get; set; }

    /// <summary>The history as last read, as rich text.</summary>
    public string LogText { get; private set; } = "";

    private IDebugLogger? DebugLogger
    {
        get
        {
            var scope = GameLifetimeScope.Instance;
            if (scope is null)
            {
                return null;
            }
            if (debugLogger is null || !ReferenceEquals(loggerContainer, scope.Container))
            {
                debugLogger = scope.Container.Resolve<IDebugLogger>();
                loggerContainer = scope.Container;
            }
            return debugLogger;
        }
    }

    /// <summary>Ends editing: empties the field and runs what was entered, when anything was.</summary>
    public void EndEdit()
    {
        var text = CommandInputField;
        CommandInputField = "";
        if (!string.IsNullOrEmpty(text))
        {
            DebugLogger?.ExecuteCommand(text);
        }
    }

    /// <summary>Runs the Clear command.</summary>
    public void ClearLog() => DebugLogger?.ExecuteCommand(nameof(DebugCommands.Clear));

    /// <summary>Reads the history into the page and scrolls to its bottom.</summary>
    public void RefreshLog(DebugLogItem item)
    {
        var logger = DebugLogger;
        if (logger is null)
        {
            return;
        }
        LogText = logger.LogHistoryText;
        logLines = LogText.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        if (GameObject.ActiveInHierarchy)
        {
            ScrollToLogBottom().Forget();
        }
    }

    /// <remarks>When the page shows: gameplay input off, the history followed and read once.</remarks>
    protected override void OnEnable()
    {
        var logger = DebugLogger;
        if (logger is null)
        {
            return;
        }
        GameLifetimeScope.Instance!.Container.Resolve<GameplayControlsManager>().DisableAll();
        logger.OnDebugLogItemUpdated += RefreshLog;
        RefreshLog(default);
    }

    /// <remarks>When the page hides: gameplay input back, the history no longer followed.</remarks>
    protected override void OnDisable()
    {
        var logger = DebugLogger;
        if (logger is null)
        {
            return;
        }
        GameLifetimeScope.Instance!.Container.Resolve<GameplayControlsManager>().Restore();
        logger.OnDebugLogItemUpdated -= RefreshLog;
    }

    /// <remarks>Every frame while the page shows: typing, enter, backspace and scrolling.</remarks>
    protected override void Update()
    {
        var input = EngineHost.Input;
        if (input.WasKeyPressedThisFrame(Key.Enter) || input.WasKeyPressedThisFrame(Key.NumpadEnter))
        {
            EndEdit();
            return;
        }
        if (input.WasKeyPressedThisFrame(Key.Backspace) && CommandInputField.Length > 0)
        {
            CommandInputField = CommandInputField[..^1];
        }
        if (input.WasKeyPressedThisFrame(Key.PageUp))
        {
            LogScrollOffset = Math.Min(LogScrollOffset + 10, Math.Max(0, logLines.Length - 1));
        }
        if (input.WasKeyPressedThisFrame(Key.PageDown))
        {
            LogScrollOffset = Math.Max(0, LogScrollOffset - 10);
        }
        var shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        foreach (var (key, plain, shifted) in Characters)
        {
            if (input.WasKeyPressedThisFrame(key))
            {
                CommandInputField += shift ? shifted : plain;
            }
        }
    }

    /// <remarks>Every drawn frame while the page shows: the newest lines that fit, then the command line.</remarks>
    protected override void OnGui(ImmediateGui gui)
    {
        float width = gui.ScreenWidth, bottom = gui.ScreenHeight * DebugPanel.HeightShare;
        var fieldTop = bottom - LineHeight - Margin;
        var visible = Math.Max(0, (int)((fieldTop - DebugPanel.HeaderHeight - Margin) / LineHeight));
        var last = logLines.Length - 1 - LogScrollOffset;
        var first = Math.Max(0, last - visible + 1);
        var y = fieldTop - Margin - (last - first + 1) * LineHeight;
        for (var i = first; i <= last; i++)
        {
            var (plain, color) = ToPlainLine(logLines[i]);
            gui.Label(new Vector2(Margin, y), plain, LineSize, color);
            y += LineHeight;
        }
        gui.Box(new RectF(0f, fieldTop - 4f, width, LineHeight + 8f), FieldBand);
        gui.Label(new Vector2(Margin, fieldTop), "> " + CommandInputField + "_", LineSize, FieldText);
    }

    // The scroll happens after the frame's layout, as the history text changes size.
    private async Task ScrollToLogBottom()
    {
        await FrameTask.NextFrame();
        LogScrollOffset = 0;
    }

    // The immediate GUI draws plain text: tags go, and the line takes the colour of its message.
    private static (string Text, Color Color) ToPlainLine(string richLine)
    {
        var color = Color.White;
        var matches = ColorTag().Matches(richLine);
        if (matches.Count > 0 && uint.TryParse(matches[^1].Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            color = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        }
        return (AnyTag().Replace(richLine, ""), color);
    }

    private static (Key, char, char)[] BuildCharacters()
    {
        var characters = new List<(Key, char, char)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            var c = (char)('a' + (k - Key.A));
            characters.Add((k, c, char.ToUpperInvariant(c)));
        }
        const string digits = "1234567890", shiftedDigits = "!@#$%^&*()";
        for (var i = 0; i < digits.Length; i++)
        {
            characters.Add((Key.Digit1 + i, digits[i], shiftedDigits[i]));
        }
        for (var k = Key.Numpad0; k <= Key.Numpad9; k++)
        {
            var c = (char)('0' + (k - Key.Numpad0));
            characters.Add((k, c, c));
        }
        characters.AddRange([
            (Key.Space, ' ', ' '), (Key.Minus, '-', '_'), (Key.Equals, '=', '+'), (Key.Period, '.', '>'),
            (Key.Comma, ',', '<'), (Key.Slash, '/', '?'), (Key.Semicolon, ';', ':'), (Key.Quote, '\'', '"'),
            (Key.NumpadMinus, '-', '-'), (Key.NumpadPeriod, '.', '.'),
        ]);
        return characters.ToArray();
    }

    [GeneratedRegex("<color=#([0-9a-fA-F]{6})>")]
    private static partial Regex ColorTag();

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex AnyTag();
}
