/*
 * Exercises the debug console from both ends: command lines are handed straight to the logger or
 * typed as key presses on the headless input, and the outcome is read from the log history, the
 * panel objects and the text of the last drawn frame. The constructor loads the first scene, steps
 * one frame and resolves the logger from the scene's container, so the commands act on the same
 * managers the game uses. No stage is loaded in these tests, and several expected messages depend
 * on that.
 */
using System.Reflection;
using Norvane.Engine;
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Core;
using Norvane.Engine.Input;
using Norvane.Engine.Logging;
using Norvane.Scripts.Input;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Debug;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.Game;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly GameLifetimeScope scope;
    private readonly DebugManager logger;

    public DebugConsoleTests()
    {
        scope = engine.LoadFirstScene();
        engine.Step();
        // The cast reaches LogHistory, Commands and ExecuteCommand on the concrete class. Binding
        // IDebugLogger to another type in the container would fail every test here at
        // construction.
        logger = (DebugManager)scope.Container.Resolve<IDebugLogger>();
    }

    public void Dispose() => engine.Dispose();

    // Inactive objects are not found by name, so the panel is reached through its root.
    private static GameObject PanelObject => GameObject.Find("DebugPanelRoot")!.GetComponent<DebugPanelRoot>()!.DebugPanel!;

    /// <summary>
    /// Holds only while the engine runs on the headless backend; the cast throws on another one.
    /// </summary>
    private ScriptedInput Keys => ((HeadlessBackend)EngineHost.Backend).Input;

    /// <summary>
    /// Returns just the lines the command added, by skipping as many as were there before, so lines
    /// logged while the scene loaded do not matter. This needs a history that only grows at its
    /// end, so a command that clears it must not be run through here.
    /// </summary>
    private List<DebugLogItem> Run(string? line)
    {
        var before = logger.LogHistory.Count;
        logger.ExecuteCommand(line);
        return logger.LogHistory.Skip(before).ToList();
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the key go down and then
    /// up. That lets the same key be tapped twice in a row and count as two presses. A key pressed
    /// outside, such as Shift, stays held throughout.
    /// </summary>
    private void Tap(Key key)
    {
        Keys.Press(key);
        engine.Step();
        Keys.Release(key);
        engine.Step();
    }

    /// <summary>
    /// Null and the empty line give an empty message, while four blanks give "Empty command".
    /// Otherwise the first word alone names the command, so "Nothing here" is reported as
    /// "nothing". FastForward and LoadStage need an argument and Help takes none, hence the two
    /// different wordings for a known name.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("    ", "Empty command")]
    [InlineData("Nothing here", "Command nothing not found.")]
    [InlineData("FASTFORWARD", "A version of command fastforward without arguments could not be found.")]
    [InlineData("help me", "A version of command help with arguments could not be found. Maybe try without arguments.")]
    [InlineData("LOADSTAGE", "A version of command loadstage without arguments could not be found.")]
    public void RefusedLinesBecomeOneRedLineWithTheLowerCasedName(string? line, string refusal)
    {
        var lines = Run(line);

        // A refused line is not echoed, so the refusal is the only line added; an accepted command
        // adds its echo first.
        var only = Assert.Single(lines);
        Assert.Equal(refusal, only.Message);
        Assert.Equal("#ff2a00", only.Color);
        Assert.True(only.DisplayFrameCount);
    }

    /// <summary>
    /// The double space before 10 makes no empty argument, since that line gets as far as the stage
    /// check. The other three fail on the steps although no stage is loaded either, so the number
    /// is checked before the stage.
    /// </summary>
    [Theory]
    [InlineData("fastforward  10", "No stage loaded.")]
    [InlineData("FastForward abc", "steps invalid.")]
    [InlineData("fastFORWARD 0", "steps invalid.")]
    [InlineData("FastForward -3", "steps invalid.")]
    public void FastForwardMatchesInAnyCaseEchoesAsTypedAndRefusesCleanly(string line, string failure)
    {
        var lines = Run(line);

        Assert.Equal(2, lines.Count);
        // The whole item is compared by value: the echo keeps the typed casing and spacing, and
        // its frame and time equal the clock's because Run steps no frame.
        Assert.Equal(new DebugLogItem(line, "#FFC400", EngineHost.Clock.FrameCount, EngineHost.Clock.Time, true), lines[0]);
        Assert.Equal(failure, lines[1].Message);
        Assert.Equal("#FF1100", lines[1].Color);
        Assert.False(lines[1].DisplayFrameCount);
    }

    [Fact]
    public void HelpListsTheSixCommandsInOrder()
    {
        Assert.Equal(["Help", "Clear", "LoadStage", "FastForward", "FpsShow", "FpsHide"], logger.Commands.Select(c => c.Name));
        // A null minimum marks a command without arguments; LoadStage and FastForward need one.
        Assert.Equal([null, null, 1, 1, null, null], logger.Commands.Select(c => c.MinimumArgumentCount));

        var lines = Run("HELP");

        Assert.Equal("HELP", lines[0].Message);
        var nl = Environment.NewLine;
        // The list comes as one item with line breaks between the entries and none after the last.
        // Unlike the echo above it, it does not show its frame number.
        Assert.Equal(new DebugLogItem(
            "LIST OF COMMANDS" + nl + "- <color=#FFFFFF>Help</color>" + nl + "- <color=#FFFFFF>Clear</color>" + nl
            + "- <color=#FFFFFF>LoadStage</color>" + nl + "- <color=#FFFFFF>FastForward</color>" + nl
            + "- <color=#FFFFFF>FpsShow</color>" + nl + "- <color=#FFFFFF>FpsHide</color>",
            "#FFC400", EngineHost.Clock.FrameCount, EngineHost.Clock.Time, false), lines[1]);
    }

    [Fact]
    public void ClearEmptiesTheHistoryEchoIncluded()
    {
        // Something must be in the history first, or the empty check after the command would prove
        // nothing.
        EngineHost.Log.Write("something");
        Assert.NotEmpty(logger.LogHistory);

        logger.ExecuteCommand("clear");

        Assert.Empty(logger.LogHistory);
        Assert.Equal("", logger.LogHistoryText);
    }

    [Fact]
    public void LoadStageWithTwoWordsRaisesToTheCallerAndAnUnknownIdOnlyWarns()
    {
        var before = logger.LogHistory.Count;
        // Two words satisfy the minimum of one, so the command is found and echoed; only invoking
        // it by reflection fails, on the parameter count. The echo is therefore already at index
        // before when the exception reaches the caller.
        Assert.Throws<TargetParameterCountException>(() => logger.ExecuteCommand("LoadStage one two"));
        Assert.Equal("LoadStage one two", logger.LogHistory[before].Message);

        var warnings = new List<string>();
        EngineHost.Log.MessageReceived += (text, _, level) => { if (level == LogLevel.Warning) warnings.Add(text); };
        logger.ExecuteCommand("loadstage no-such-stage");
        // The unknown id raises nothing to the caller; the warning is looked for after a few
        // frames.
        engine.Step(5);

        Assert.Contains(warnings, w => w.Contains("no-such-stage"));
        Assert.Null(scope.Container.Resolve<Norvane.Scripts.Module.Stage.StageManager>().CurrentStage);
    }

    [Fact]
    public void BackQuoteOpensThePanelWithGameplayInputOffAndClosesItWithInputBack()
    {
        var panel = PanelObject;
        var controls = scope.Container.Resolve<GameplayControlsManager>();
        var ui = controls.GameplayControls.UI;
        // Puts the UI map on first, so that the later checks can tell it being switched off and
        // then restored from it never having been on.
        controls.EnableAndDisableOthers(ui);
        Assert.False(panel.ActiveSelf);

        Tap(Key.Backquote);

        Assert.True(panel.ActiveSelf);
        Assert.False(controls.InputEnabled);
        Assert.False(ui.Enabled);
        Assert.Contains(engine.Backend.LastFrameText, t => t.StartsWith("> "));

        Tap(Key.Backquote);

        Assert.False(panel.ActiveSelf);
        Assert.True(controls.InputEnabled);
        Assert.True(ui.Enabled);
    }

    [Fact]
    public void TypedLineRunsOnEnterAndTheFieldEmpties()
    {
        Tap(Key.Backquote);
        // The item sits in the panel and can be found by name only once the panel is open, so the
        // tap must come first.
        var item = GameObject.Find("DebugLogCommandItem")!.GetComponent<DebugLogCommandItem>()!;
        // Shift is held around F alone, giving "F"; p, s, s make "Fpss", Backspace leaves "Fps",
        // and Space and 7 complete "Fps 7". The back quote that opened the panel leaves no
        // character in the field.
        Keys.Press(Key.LeftShift);
        Tap(Key.F);
        Keys.Release(Key.LeftShift);
        foreach (var key in new[] { Key.P, Key.S, Key.S, Key.Backspace, Key.Space, Key.Digit7 })
        {
            Tap(key);
        }
        Assert.Equal("Fps 7", item.CommandInputField);

        Tap(Key.Enter);

        Assert.Equal("", item.CommandInputField);
        Assert.Equal("Command fps not found.", logger.LogHistory[^1].Message);
        Assert.Contains("Command fps not found.", item.LogText);
        Assert.Contains(engine.Backend.LastFrameText, t => t.EndsWith("Command fps not found."));
    }

    [Fact]
    public void FpsShowAndHideSwitchTheCounter()
    {
        var holder = GameObject.Find("FpsCounterHolder")!.GetComponent<FpsCounterHolder>()!;
        Assert.False(holder.Enabled);

        logger.ExecuteCommand("fpsshow");
        // Forty frames give the counter time to measure. The value may be off by rounding, but the
        // drawn string must read exactly "60 FPS".
        engine.Step(40);

        Assert.True(holder.Enabled);
        Assert.InRange(holder.Fps, 59f, 61f);
        Assert.Contains("60 FPS", engine.Backend.LastFrameText);

        logger.ExecuteCommand("FpsHide");
        engine.Step();

        Assert.False(holder.Enabled);
        Assert.DoesNotContain(engine.Backend.LastFrameText, t => t.EndsWith("FPS"));
    }

    [Fact]
    public void PagesSwitchOnlyForAnIndexInRangeAndTheStagePageShowsEmptyWithoutAStage()
    {
        var panel = PanelObject.GetComponent<DebugPanel>()!;
        var log = panel.Items[0];
        var stagePage = panel.Items[1];

        // The nearest index on either side of the valid range; both must leave the first page
        // showing.
        foreach (var outside in new[] { -1, panel.Items.Count })
        {
            panel.OnToggleValueChanged(outside);
            Assert.True(log.ActiveSelf);
            Assert.False(stagePage.ActiveSelf);
        }

        panel.OnToggleValueChanged(1);

        Assert.False(log.ActiveSelf);
        Assert.True(stagePage.ActiveSelf);
        var page = stagePage.GetComponent<DebugStageContextItem>()!;
        Assert.Equal(("Step:", "Empty", "Empty"), (page.StepText, page.BranchOptionIndexText, page.BranchConditionText));
    }

    [Fact]
    public void TheStagePageRefreshesOnStoryMovesOnlyWhileShown()
    {
        Tap(Key.Backquote);
        var panel = PanelObject.GetComponent<DebugPanel>()!;
        panel.OnToggleValueChanged(1);
        var page = panel.Items[1].GetComponent<DebugStageContextItem>()!;
        var events = scope.Container.Resolve<Norvane.Scripts.Module.Event.EventManager>();

        // A marker that only a refresh overwrites. Without a stage a refresh writes "Step:", so
        // the text tells whether the page reacted to the event.
        page.StepText = "stale";
        events.Fire(Norvane.Scripts.Module.Event.EventEnum.Move_To_Previous_End);
        Assert.Equal("Step:", page.StepText);

        panel.OnToggleValueChanged(0);
        // The marker is set after the page is hidden, so a refresh on the switch itself cannot be
        // mistaken for one on the event.
        page.StepText = "stale";
        events.Fire(Norvane.Scripts.Module.Event.EventEnum.Move_To_Next_End);
        Assert.Equal("stale", page.StepText);
    }

    [Fact]
    public void ThePanelKeySwitchesTheOverlay()
    {
        var overlay = GameObject.Find("DebugGUI")!.GetComponent<DebugGUI>()!;
        engine.Step();
        Assert.DoesNotContain("Debug GUI", engine.Backend.LastFrameText);

        Tap(Key.Backquote);
        Tap(Key.F12);

        Assert.True(overlay.EnableDebugGUI);
        // LastFrameText is a collection, so this and the next check look for a whole drawn string,
        // not a part of one.
        Assert.Contains("Debug GUI", engine.Backend.LastFrameText);
        Assert.DoesNotContain("Stage Context", engine.Backend.LastFrameText);
    }
}
