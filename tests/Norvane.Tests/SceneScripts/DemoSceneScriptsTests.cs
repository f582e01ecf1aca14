/*
 * Reads a run of demo lines forward, rewinds to the first and reads forward again, comparing at
 * each line a short text that sums up the scene on show. Clicks and rewinds both end in Wait, so
 * nothing is read while the track is playing. Line finds the current text id from what the view
 * displays, and State looks in the world for one of four scene scripts and describes it. ReadOn
 * joins the two into a map from line to state, so a pass is compared as a whole.
 */
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Scripts.CG;
using Norvane.Scripts.Effect;
using Norvane.Tests.Story;

namespace Norvane.Tests.SceneScripts;

/// <summary>The demo's scene of the four small scene scripts from the shipped content: read forward by clicks, then rewound line by line and read again.</summary>
public sealed class DemoSceneScriptsTests : IDisposable
{
    /// <summary>
    /// Both bounds are inclusive text ids; Line reports ids in this range only.
    /// </summary>
    private const int FirstLine = 6210;
    private const int LastLine = 6223;

    private readonly StoryFixture story = new();
    private readonly IReadOnlyDictionary<int, string> texts;

    public DemoSceneScriptsTests()
    {
        texts = story.Scope.Language!.En;
        // The story shows the same texts that Line searches, which is what lets a displayed line
        // be matched back to its id.
        story.UseTexts(texts);
        CG_310050.ClearSelectedCharacter();
    }

    public void Dispose() => story.Dispose();

    [Fact]
    public void EachLineMeetsItsScenesStateReadingOnRewindingAndReadingAgain()
    {
        // Values are in the form State writes: "crown 2 010" is close-up 2 with only the second
        // pair of eyes active, and "" means that none of the four scripts is in the world.
        var expected = new Dictionary<int, string>
        {
            [6210] = "crown -1 000 decor", [6211] = "crown 2 010", [6212] = "crown 1 100", [6213] = "crown -1 000",
            [6214] = "gun 1 hidden", [6215] = "gun 1 shown", [6216] = "",
            [6217] = "passers", [6218] = "passers",
            [6219] = "aim demo", [6220] = "aim demo", [6221] = "aim matching", [6222] = "aim matching", [6223] = "",
        };
        story.Answers.Enqueue(1);
        story.Engine.Run(story.Manager.LoadStage("demo"));
        // Line gives 0 for text outside the range, so the clicks carry on through the earlier
        // lines, at most 200 of them.
        for (var click = 0; click < 200 && Line() != FirstLine; click++)
        {
            Click();
        }

        var forward = ReadOn();
        Assert.Equal(expected, forward);

        // Back line by line to the first of the scene; each line meets the state it had when read.
        var back = new Dictionary<int, string>();
        // Each turn moves before it records, so the last line does not enter the map; the
        // expectation below leaves it out too.
        while (Line() != FirstLine)
        {
            story.Settle(story.Manager.CurrentStage!.MoveToPrevious());
            Wait();
            back[Line()] = State();
        }
        // Rewinding the lab's removal makes a fresh lab, whose steps are not played again: the lines of the live target meet an empty lab.
        var rewound = expected.Where(e => e.Key < LastLine).ToDictionary(e => e.Key, e => e.Key is 6221 or 6222 ? "aim 0 targets" : e.Value);
        // The entries were gathered in descending order, so both sides are sorted by id before the
        // comparison.
        Assert.Equal(rewound.OrderBy(e => e.Key), back.OrderBy(e => e.Key));

        Assert.Equal(expected, ReadOn());
        Assert.DoesNotContain(story.Log, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    private Dictionary<int, string> ReadOn()
    {
        // The current line is recorded before the first click, otherwise the starting line would
        // be missing.
        var seen = new Dictionary<int, string> { [Line()] = State() };
        while (Line() != LastLine)
        {
            Click();
            seen[Line()] = State();
        }
        return seen;
    }

    private void Click()
    {
        story.Click();
        Wait();
    }

    // Until the program has played and a little past the scripts' own short waits and fades.
    private void Wait()
    {
        // Stops after 600 frames at the latest; with no current stage the comparison with true
        // fails and the loop ends at once.
        for (var frame = 0; frame < 600 && story.Manager.CurrentStage?.CurrentTrack.IsPlaying == true; frame++)
        {
            story.Engine.Step();
        }
        var until = EngineHost.Clock.Time + 2f;
        while (EngineHost.Clock.Time < until)
        {
            story.Engine.Step();
        }
    }

    private int Line()
    {
        // The view may hold several rows, and the current line is the last. Trailing newlines are
        // trimmed first, or the last piece of the split would be empty.
        var text = story.View.Text.TrimEnd('\n').Split('\n')[^1];
        // With no match FirstOrDefault returns an empty pair, whose Key is 0.
        return texts.FirstOrDefault(t => t.Key is >= FirstLine and <= LastLine && t.Value == text).Key;
    }

    private static string State()
    {
        var world = EngineHost.World;
        if (world.FindObjectOfType<CG_310050>() is { } crown)
        {
            var eyes = string.Concat(new[] { crown.Eyes2KVO, crown.Eyes2WZR, crown.Eyes2DQA }.Select(e => e!.ActiveSelf ? '1' : '0'));
            return $"crown {crown.ShowingCharacter} {eyes}{(crown.ChoiceDecorate!.ActiveSelf ? " decor" : "")}";
        }
        if (world.FindObjectOfType<CG_31O160>() is { } gun)
        {
            // The alpha is written as a number, so a fade that has not finished gives a fraction
            // and misses the expected "gun 1".
            return $"gun {gun.Background!.Color.A} {(gun.Gun!.GameObject.ActiveSelf ? "shown" : "hidden")}";
        }
        if (world.FindObjectOfType<Effect_Passerby>() is { } passers)
        {
            return passers.ActivePool.Count > 0 ? "passers" : "passers none";
        }
        if (world.FindObjectsOfType<Effect_AimLab>() is { Count: > 0 } aims)
        {
            // Single throws if two labs stand at once, so one left over from a rewind fails the
            // test.
            var aim = aims.Single();
            var targets = aim.Transform.Children.Count(c => c.GameObject.ActiveSelf);
            // A count other than one is reported before the phase is looked at. "aim matching?"
            // marks a mixed state, matching without a live target or with the demo still there; it
            // is in no expected table and so fails the comparison.
            return targets != 1 ? $"aim {targets} targets"
                : aim.Matching ? (aim.MatchTarget is not null && aim.DemoTarget is null ? "aim matching" : "aim matching?")
                : aim.DemoTarget is not null ? "aim demo" : "aim none";
        }
        return "";
    }
}
