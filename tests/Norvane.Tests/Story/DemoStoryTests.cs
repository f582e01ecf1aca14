using BrisalNovel.Actions.Characters;
using BrisalNovel.Actions.Flow;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Story;

/// <summary>The demo stage of the shipped content, loaded through the real bundles and walked by clicks.</summary>
public sealed class DemoStoryTests : IDisposable
{
    // Every line of the demo in the order a player who first asks and then waits sees it; a multi-line text shows line by line.
    private static readonly string[] Walk =
    {
        "Night settles, and only one lamp still burns on the pier.", "The sea wind snaps at the soaked flags.",
        "You missed the last ferry too?", "Then we are in the same boat, so to speak.",
        "I am waiting for someone.", "She said she would come back on this one.",
        "Far off the lighthouse flashes once, then goes dark.", "The tide creeps up the steps.",
        "Is the ferry really not coming tonight?",
        "The captain said the waves are too high.", "But he also said he never breaks his word.",
        "The two of them sit side by side on the bench, and neither speaks.",
        "...Thank you for waiting with me.",
        "The fog is lifting.", "Look, the lights on the far shore.",
        "A horn sounds out of the fog.", "A beam of light cuts across the water.", "The ferry has come.",
        "Let's go.", "The next stop is home.",
    };

    // Frames a reader spends on a line before the next click: longer than any transition of the demo.
    private const int ReadingFrames = 90;

    private readonly StoryFixture story = new();

    public DemoStoryTests() => story.UseTexts(story.Scope.Language!.En);

    public void Dispose() => story.Dispose();

    [Fact]
    public void TheDefaultStageLoadsFromItsTemplateWithItsScreenplaysResolved()
    {
        Assert.Equal("demo", story.Scope.DefaultStageId);

        story.Engine.Run(story.Manager.LoadStage(story.Scope.DefaultStageId));
        story.Engine.Step();

        var stage = story.Manager.CurrentStage!;
        Assert.True(story.Manager.IsPerforming);
        Assert.Equal(("stage_demo", "demo"), (story.Manager.CurrentStageInfo!.BundleName, stage.StageContext.StageId));
        Assert.Equal("demo-start", stage.StartScreenplays!.Guid);
        var choice = stage.StartScreenplays.Actions.OfType<BranchAction>().Single();
        Assert.Equal(new[] { "demo-ask", "demo-wait", "demo-lighthouse" }, choice.BranchInfos.Select(b => b.Screenplays!.Guid));
        Assert.Equal(Walk[0], LastLine());
        // The first step brings both demo characters on, each on a host taken from the template pool.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (stage.CharacterHosts.Count < 2 && DateTime.UtcNow < deadline)
        {
            story.Engine.Step();
            EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(20));
        }
        Assert.Equal(new[] { typeof(CharacterAction_Ilvara), typeof(CharacterAction_Kesmir) }, stage.CharacterHosts.Select(h => h.CharacterActionType));
        Assert.Empty(story.Errors);
    }

    [Fact]
    public void ClicksWalkTheStoryToItsEndThroughTheBranchReturnAndTheSingleBranch()
    {
        story.Answers.Enqueue(0);
        story.Answers.Enqueue(1);
        var shown = Play(Walk.Length + 8, until: Walk[^1]);

        Assert.Equal(Walk, shown);
        Assert.Empty(story.Answers);
        Assert.Equal(new[] { 4101, 4102, 4103 }, story.Offered.Select(o => o.LanguageId));
        var stage = story.Manager.CurrentStage!;
        // The waiting branch runs on into the epilogue, appended by its single branch, and on into the harbour scene.
        Assert.Equal(new[] { "demo-wait", "demo-start" }, stage.Tracks.Select(t => t.Screenplays.Guid));
        Assert.True(stage.CurrentTrack.HasNextProgram);
        // The branch return takes its option back out of the position.
        Assert.Equal(new List<int> { 1 }, stage.StageContext.BranchOptionIndex);
        Assert.Empty(story.Errors);
    }

    [Fact]
    public void TheSceneChangeIsATransitionAndTheChineseTextsSplitIntoTheSameLines()
    {
        var chinese = story.Scope.Language!.Chs;
        var english = story.Scope.Language.En;
        Assert.All(english, e => Assert.Equal(e.Value.Split('\n').Length, chinese[e.Key].Split('\n').Length));

        story.Engine.Run(story.Manager.LoadStage("demo"));
        var stage = story.Manager.CurrentStage!;
        story.Answers.Enqueue(0);
        var receipts = new List<(Stage.ReceiptType Receipt, string Line)>();
        while (receipts.Count < 20 && (receipts.Count == 0 || receipts[^1].Receipt != Stage.ReceiptType.Branch))
        {
            var receipt = story.Settle(stage.MoveToNextCore(Stage.MoveNextType.Normal));
            receipts.Add((receipt, LastLine()));
            // The characters' fades of a step end before the next move, as they do for a reader.
            story.Engine.Step(ReadingFrames);
        }

        Assert.Equal(Stage.ReceiptType.Branch, receipts[^1].Receipt);
        // The move onto the harbour scene's first line is the transition, and no other.
        Assert.Contains(Assert.Single(receipts, r => r.Receipt == Stage.ReceiptType.Transition).Line, Walk[6..8]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(14)]
    [InlineData(19)]
    public void AQuickSaveMidStoryRestoresTheSamePosition(int clicks)
    {
        story.Answers.Enqueue(0);
        story.Answers.Enqueue(1);
        Play(clicks);
        var saved = story.Manager.CurrentStage!;
        var context = Snapshot(saved.StageContext);
        var tracks = saved.Tracks.Select(t => (t.Screenplays.Guid, t.ProgramIndex)).ToList();
        var text = LastLine();
        Assert.True(story.Engine.Run(story.Manager.QuickSave()));
        var archives = story.Scope.Container.Resolve<PlayerSettingsManager>().PlayerArchives[ArchiveType.Quick];
        var archive = archives.Single();

        story.Engine.Run(story.Manager.LoadArchive("demo".ToStageTemplateInfo(), archive));

        var restored = story.Manager.CurrentStage!;
        Assert.NotSame(saved, restored);
        Assert.False(EngineObject.Alive(saved));
        Assert.Equal(context, Snapshot(restored.StageContext));
        Assert.Equal(tracks, restored.Tracks.Select(t => (t.Screenplays.Guid, t.ProgramIndex)));
        Assert.Equal(text, LastLine());
        Assert.Empty(story.Errors);
    }

    [Fact]
    public void TheResolverAnswersFromOpenBundlesOnlyAndTakesNoReference()
    {
        var bundles = story.Scope.Container.Resolve<Norvane.Asset.AssetBundleManager>();
        var resolver = new Norvane.Asset.BundleTemplateAssetResolver(bundles);
        Assert.Null(resolver.Resolve("stage_demo", "demo_start", typeof(BrisalNovel.Screenplays)));

        var start = story.Engine.Run(bundles.LoadAssetInBundleAsync<BrisalNovel.Screenplays>("demo_start", "stage_demo"));

        Assert.Same(start, resolver.Resolve("stage_demo", "demo_start", typeof(BrisalNovel.Screenplays)));
        Assert.Same(start, resolver.Resolve("Stage_Demo.bundle", "demo_start", typeof(BrisalNovel.Screenplays)));
        Assert.Null(resolver.Resolve("stage_demo", "no_such_screenplay", typeof(BrisalNovel.Screenplays)));
        Assert.Equal(1u, bundles.GetAssetBundleObject("stage_demo").RefCount);
    }

    private static string Snapshot(StageContext context) =>
        $"{context.StageId} {context.Step} {context.LogicStep} {context.ProgramStep} [{string.Join(",", context.BranchOptionIndex)}]";

    // Loads the demo and clicks, up to a line when one is given; the distinct texts shown, in order.
    private List<string> Play(int clicks, string? until = null)
    {
        story.Engine.Run(story.Manager.LoadStage("demo"));
        story.Engine.Step();
        var shown = new List<string> { LastLine() };
        story.Engine.Step(ReadingFrames);
        for (var i = 1; i < clicks; i++)
        {
            story.Click();
            story.Engine.Step(ReadingFrames);
            // A load a click started (a free sprite's first host) ends before the next click, as it does between a player's clicks.
            story.Engine.Settle();
            if (LastLine() != shown[^1])
            {
                shown.Add(LastLine());
            }
            if (LastLine() == until)
            {
                break;
            }
        }
        return shown;
    }

    // The line last added to the dialogue box: the parts of a multi-line text are shown one under another.
    private string LastLine() => story.View.Text.TrimEnd('\n').Split('\n')[^1];
}
