/*
 * Checks how DebugManager turns messages into history lines: its size limit, the items it raises
 * and the text it formats. The manager is built directly, without the game's container, and
 * initialized before a listener starts recording each raised item in updates. Times and frame
 * numbers in the expected values come from how far a test has stepped the engine's clock.
 */
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Debug;

namespace Norvane.Tests.Game;

public sealed class DebugManagerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly DebugManager logger = new();
    private readonly List<DebugLogItem> updates = new();

    public DebugManagerTests()
    {
        logger.Initialize();
        logger.OnDebugLogItemUpdated += updates.Add;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void HistorySettlesAtOneMoreThanFiveHundred()
    {
        // The 501 messages m0 to m500 all stay. One more drops m0 and the count holds at 501.
        for (var i = 0; i < 501; i++)
        {
            EngineHost.Log.Write($"m{i}");
        }
        Assert.Equal(501, logger.LogHistory.Count);
        Assert.Equal("m0 (Log)", logger.LogHistory[0].Message);

        EngineHost.Log.Write("m501");

        Assert.Equal(501, logger.LogHistory.Count);
        Assert.Equal("m1 (Log)", logger.LogHistory[0].Message);
        Assert.Equal("m501 (Log)", logger.LogHistory[^1].Message);
        // One update for each of the 502 writes; dropping the oldest line raises none.
        Assert.Equal(502, updates.Count);
        Assert.Equal(logger.LogHistory[^1], updates[^1]);
    }

    [Fact]
    public void LogDebugGoesThroughTheEngineLogAsPlainText()
    {
        var engineMessages = new List<(string, LogLevel)>();
        EngineHost.Log.MessageReceived += (text, _, level) => engineMessages.Add((text, level));

        // The braces must come through untouched, so the text is never treated as a format string.
        logger.LogDebug("a {0} b", LogLevel.Error);

        Assert.Equal(new[] { ("a {0} b", LogLevel.Error) }, engineMessages);
        var item = Assert.Single(logger.LogHistory);
        // The history adds the level in brackets, while the engine log got the bare text. Frame
        // and time are zero because no frame was stepped.
        Assert.Equal(new DebugLogItem("a {0} b (Error)", "#00FFFF", 0, 0f, false), item);
    }

    [Fact]
    public void ClearEmptiesTheHistoryAndRaisesAnEmptyItem()
    {
        EngineHost.Log.Warning("x");
        // Forgets the item raised by the warning, so the one left comes from Clear.
        updates.Clear();

        logger.Clear();

        Assert.Equal(new[] { default(DebugLogItem) }, updates);
        Assert.Empty(logger.LogHistory);
        Assert.Equal("", logger.LogHistoryText);
    }

    [Fact]
    public void EngineWarningBecomesATimedColouredLine()
    {
        // 21 frames of 0.25 s make 5.25 s, shown as 00:05.250.
        engine.Step(21, 0.25f);

        EngineHost.Log.Warning("x");

        Assert.Equal("<color=#f9a682>[00:05.250]</color> <color=#00FFFF>x (Warning)</color>" + Environment.NewLine, logger.LogHistoryText);
    }

    [Fact]
    public void LinesShowFrameNumberWhenAskedAndNoColourTagWithoutColour()
    {
        engine.Step(3, 0.5f);

        logger.LogDebugToConsolePanel("plain", null, true);
        // A null message still gives a line, with nothing between its colour tags.
        logger.LogDebugToConsolePanel(null, "#ffffff", false);

        var expected =
            "<color=#82d3f9>[3]</color> <color=#f9a682>[00:01.500]</color> plain" + Environment.NewLine +
            "<color=#f9a682>[00:01.500]</color> <color=#ffffff></color>" + Environment.NewLine;
        Assert.Equal(expected, logger.LogHistoryText);
    }
}
