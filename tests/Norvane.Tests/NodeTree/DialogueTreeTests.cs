/*
 * Drives dialogue trees and single dialogue events on the test engine and compares their effects
 * with times read from EngineHost.Clock. The constructor binds two interface events to a shared
 * list, so a test can ask which one fired and when. Load turns a catalogue id into a tree and
 * TestRoot narrows that to the root of the test tree; a played node is then entered, given frames
 * to run and left, in that order. The remaining tests build nodes and events in code to check
 * cancellation, text views and the editing rules.
 */
using BrisalNovel.Characters;
using Norvane.Engine;
using Norvane.Engine.Tasks;
using Norvane.NodeEditor.Runtime;
using Norvane.Asset;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.NodeTree;

/// <summary>The catalogue's dialogue trees read from the shipped bundle, their nodes entered and their events played on the frame clock.</summary>
public sealed class DialogueTreeTests : FirstSceneFixture
{
    /// <summary>
    /// Filled in firing order by the two handlers bound in the constructor. The time is read inside
    /// the handler, so it is the clock at the moment of firing, not at the moment a test looks.
    /// </summary>
    private readonly List<(EventEnum Event, float At)> fired = new();

    public DialogueTreeTests()
    {
        var events = Scope.Container.Resolve<EventManager>();
        events.Bind(EventEnum.Hide_All_UI, _ => fired.Add((EventEnum.Hide_All_UI, EngineHost.Clock.Time)));
        events.Bind(EventEnum.Restore_All_UI, _ => fired.Add((EventEnum.Restore_All_UI, EngineHost.Clock.Time)));
    }

    /// <summary>
    /// Runs the asynchronous bundle load to its end on the engine, so callers get a finished tree.
    /// An id without catalogue info fails here on reading its names, while a null asset passes
    /// through and fails at the caller's first use.
    /// </summary>
    private DialogueTree Load(int id)
    {
        var info = id.ToDialogueTreeInfo()!;
        return Engine.Run(Scope.Container.Resolve<AssetBundleManager>().LoadAssetInBundleAsync<DialogueTree>(info.AssetName, info.BundleName))!;
    }

    private RootDialogue TestRoot() => Assert.IsType<RootDialogue>(Load(DialogueTreeInfoReference.TestDialogueTree).GetRootNode());

    [Fact]
    public void TheCatalogueTreesReadWithTheirLinksCharactersDurationsAndGroups()
    {
        var prelude = Load(DialogueTreeInfoReference.Stage_Prelude1);
        Assert.Equal("Stage_Prelude1", prelude.Name);
        var start = Assert.IsType<RootDialogue>(prelude.GetRootNode());
        var ask = Assert.IsType<BranchDialogue>(Assert.Single(start.Children));
        Assert.Same(start, ask.Parent);
        // Whichever choice is taken, its child is the same last node of the list, so the branches
        // join again there. The stage test relies on this when it enters Nodes[^1] as the end.
        Assert.All(ask.Children, child => Assert.Same(((NormalDialogue)child).Child, prelude.Nodes[^1]));
        Assert.Equal(101, start.Character!.Id);
        // The events are flattened into (node, event) pairs so that an event is checked against
        // the very node whose list holds it.
        Assert.All(prelude.Nodes.OfType<DialogueNode>().SelectMany(n => n.Events!.Select(e => (n, e))), pair => Assert.Same(pair.n, pair.e.Owner));

        // The root is looked up past the node listed before it; its events group as text | pause: background | hold: interface.
        var tree = Load(DialogueTreeInfoReference.TestDialogueTree);
        var root = Assert.IsType<RootDialogue>(tree.GetRootNode());
        Assert.NotSame(tree.Nodes[0], root);
        Assert.Same(tree.Nodes[0].GetType(), typeof(NormalDialogue));
        Assert.IsType<Character>(root.Character);
        // 12 characters at 0.1 s, a 0.5 s pause, a 2 s fade after 0.5 s; the inactive sprite does not count.
        Assert.Equal(1.2f + 0.5f + 2.5f, root.TotalDuration, 3);
        root.AnalyzeSequenceEvent();
        Assert.True(root.IsSequence);
        // A group's key is the event that opens it and its value the events it holds, written as
        // type names joined in list order. This lets keys, members and order be compared in one
        // assertion.
        var groups = root.SequenceEvents.Select(g => (g.Key.GetType().Name, string.Join(",", g.Value.Select(e => e.GetType().Name)))).ToArray();
        Assert.Equal(new[] { ("EmptyEvent", "TextEvent"), ("PauseEvent", "BackgroundEvent"), ("HoldingPauseEvent", "UIDisplayEvent") }, groups);
        // Events with no pause before them are keyed by one shared instance, so identity is
        // checked here and not just the type.
        Assert.Same(EmptyEvent.Share, root.SequenceEvents[0].Key);
    }

    [Fact]
    public void ANodePlaysFromItsRootThroughItsGroupsToItsEndAndItsChildPlaysAllAtOnce()
    {
        var root = TestRoot();
        // Read before OnEnter, because the range below measures from the moment of entry.
        var entered = EngineHost.Clock.Time;
        root.OnEnter();
        Assert.Equal(Node.State.Running, root.CurrentState);
        // The text group ends at once; the pause holds the background, whose delay the holding pause waits out before the interface hides.
        Engine.Run(FrameTask.WaitUntil(() => fired.Count > 0));
        var (kind, at) = Assert.Single(fired);
        Assert.Equal(EventEnum.Hide_All_UI, kind);
        // The hide is due after the 0.5 s pause and the background's 0.5 s delay, so at 1.0 s; the
        // 2 s fade is not waited for. A millisecond below allows for float rounding, two frames
        // above for waits that end on a frame.
        Assert.InRange(at - entered, 1.0f - 0.001f, 1.0f + 2 * TestEngine.Frame);
        Assert.Contains(Log, l => l.Text == "after Pause delay");
        // The hide fires while the background still has its fade to run, so the node is given time
        // to finish before it is left. Leaving earlier would test an interruption instead.
        Engine.Run(FrameTask.WaitUntil(() => !root.IsPlaying));
        root.OnExit();
        Assert.Equal(Node.State.Waiting, root.CurrentState);

        var next = Assert.IsType<NormalDialogue>(Assert.Single(root.Children));
        next.OnEnter();
        Assert.False(next.IsSequence);
        Assert.Equal(EventEnum.Restore_All_UI, fired[^1].Event);
        // No frame is stepped between OnEnter and this check, so equal times show that the event
        // fired inside the call itself.
        Assert.Equal(EngineHost.Clock.Time, fired[^1].At);
        next.OnExit();
    }

    [Fact]
    public void OnAStageThePreludesBackgroundEventsShowAndTakeOffThePierWhileItsInterfaceEventsHideAndRestoreTheViews()
    {
        var manager = Scope.Container.Resolve<StageManager>();
        // The stage has to be loaded first, since the Background watched below belongs to the
        // current stage's root.
        Engine.Run(manager.LoadStage(TemplateInfoReference.DemoStage.ToTemplateInfo(), Stage.PlayModes.Normal));
        var background = manager.CurrentStage!.Root.Background!;
        var prelude = Load(DialogueTreeInfoReference.Stage_Prelude1);
        var root = (RootDialogue)prelude.GetRootNode()!;
        var entered = EngineHost.Clock.Time;

        root.OnEnter();
        Engine.Step(30);
        // Half-way through its 1.2 s fade the pier is on the layer, not yet opaque.
        Assert.Equal("bg_demo_pier", background.Sprite?.Name);
        Assert.InRange(background.Color.A, 0.2f, 0.8f);
        Engine.Run(FrameTask.WaitUntil(() => !root.IsPlaying));
        Assert.Equal(1f, background.Color.A);
        // Compared as a whole sequence: the hide must come before the restore, and neither may
        // fire twice.
        Assert.Equal(new[] { EventEnum.Hide_All_UI, EventEnum.Restore_All_UI }, fired.Select(f => f.Event));
        // The restore waits out the 0.6 s pause and its own 0.2 s delay.
        Assert.InRange(fired[1].At - entered, 0.8f - 0.001f, 0.8f + 2 * TestEngine.Frame);
        root.OnExit();

        // The end node is entered directly, without playing the branch in between; its events
        // alone must take the pier off the layer.
        var end = (NormalDialogue)prelude.Nodes[^1];
        end.OnEnter();
        Engine.Run(FrameTask.WaitUntil(() => !end.IsPlaying));
        Assert.Null(background.Sprite);
        end.OnExit();
    }

    [Fact]
    public void ASkipEndsThePauseAndSkipsTheLaterGroupsToTheirEndWhileLeavingStopsTheRest()
    {
        var root = TestRoot();
        // A skip before the node is entered must do nothing, and the missing log line is the
        // evidence.
        root.SkipToTheEnd();
        Assert.DoesNotContain(Log, l => l.Text.StartsWith("skip to the end", StringComparison.Ordinal));

        root.OnEnter();
        // One frame carries the node past its text group and into the 0.5 s pause, so the skip
        // arrives while the pause is running.
        Engine.Step();
        Assert.True(root.IsPlaying);
        var skipped = EngineHost.Clock.Time;
        root.SkipToTheEnd();
        // The later groups start on a cancelled source: they skip to their end, and the interface event fires then.
        Engine.Run(FrameTask.WaitUntil(() => fired.Count > 0));
        // The hide comes at the clock time of the skip, to three decimals, where normal play would
        // reach it 1.0 s after entry.
        Assert.Equal(skipped, fired[0].At, 3);
        Assert.Contains(Log, l => l.Text.StartsWith("skip to the end", StringComparison.Ordinal));
        // A pause that runs its full time logs this text, as the playing test shows, so its
        // absence means the pause was cut short.
        Assert.DoesNotContain(Log, l => l.Text == "after Pause delay");
        root.OnExit();

        // Entered again and left during its pause, the node starts nothing more.
        fired.Clear();
        root.OnEnter();
        Engine.Step();
        root.OnExit();
        var left = EngineHost.Clock.Time;
        // 1.5 s is longer than the 1.0 s at which the hide would have fired, so an empty list
        // means it was stopped and not merely late.
        Engine.Run(FrameTask.WaitUntil(() => EngineHost.Clock.Time > left + 1.5f));
        Assert.Empty(fired);
        Assert.False(root.IsPlaying);
    }

    [Fact]
    public void AnEventCancelledInItsDelayFaultsItsPlayAndStaysPlayingForTheSkip()
    {
        var e = new PauseEvent { PauseDuration = 2f, Delay = 0.5f };
        using var cts = new CancellationTokenSource();
        var play = e.Play(cts);
        Engine.Step();
        cts.Cancel();
        // Cancelling ends the waiting play within the Cancel call, as no frame is stepped before
        // this check.
        Assert.True(play.IsCanceled);
        // Cancellation alone leaves the event marked as playing; the flag is cleared by
        // SkipToTheEnd, so whoever cancels has to follow up with the skip.
        Assert.True(e.IsPlaying);
        e.SkipToTheEnd();
        Assert.False(e.IsPlaying);

        // A pause of 0 or below ends at once; one started on a cancelled source skips to its end.
        foreach (var duration in new[] { 0f, -1f })
        {
            Assert.True(new PauseEvent { PauseDuration = duration }.Play(null).IsCompletedSuccessfully);
        }
        var late = new PauseEvent { PauseDuration = 1f };
        // Reuses the source cancelled above, now as one that is already cancelled when play
        // begins. The play completes normally, without a frame, instead of ending as cancelled.
        Assert.True(late.Play(cts).IsCompletedSuccessfully);
        Assert.False(late.IsPlaying);
    }

    [Fact]
    public void ATextEventCompletesTheShownViewsRevealWhenStoppedAndFadesItsFullScreenTextWhenLeft()
    {
        var view = new FakeTextView();
        // The child scope registers the fake as the view source, so a TextEvent injected from it
        // talks to the fake and its calls can be read back.
        using var scope = Scope.Container.CreateScope(builder => builder.RegisterInstance<ITextEventViewSource>(view));
        // With a view showing, stopping gives "stop" in both modes and leaving adds "hide nvl" in
        // Nvl only. With none showing the source returns null, and the event must cope without a
        // call.
        var cases = new (TextEvent.DisplayModes Mode, bool Shown, string Calls)[]
        {
            (TextEvent.DisplayModes.Avg, true, "stop"),
            (TextEvent.DisplayModes.Nvl, true, "stop,hide nvl"),
            (TextEvent.DisplayModes.Nvl, false, ""),
        };
        foreach (var (mode, shown, calls) in cases)
        {
            view.Calls.Clear();
            view.Shown = shown;
            var text = new TextEvent { DisplayMode = mode, Delay = 1f };
            scope.Inject(text);
            text.OnEnter();
            // Stopped while it waits out its delay, then left.
            _ = text.Play(null);
            text.Stop();
            text.OnExit();
            Assert.Equal(calls, string.Join(",", view.Calls));
        }
    }

    /// <summary>
    /// Serves as both the source and the view it hands out, and records the calls in order so a
    /// case can compare them as one joined string.
    /// </summary>
    private sealed class FakeTextView : ITextEventViewSource, ITextEventView
    {
        public bool Shown { get; set; }

        public List<string> Calls { get; } = new();

        public ITextEventView? GetShowingTextEventView() => Shown ? this : null;

        public void StopTextEvent() => Calls.Add("stop");

        public void HideNvlNode() => Calls.Add("hide nvl");
    }

    [Fact]
    public void EditingDurationsPositionsAndTheRootLookupFollowTheirRules()
    {
        var node = new NormalDialogue();
        // The flag decides whether the new event joins the node's list. Three events are made, but
        // just this one passes true, which is why a single event is counted below.
        var added = node.AddEvent(typeof(HoldingPauseEvent), true);
        Assert.Equal("HoldingPause", added.Label);
        Assert.Same(node, added.Owner);
        // A label is the type name without its "Event" ending, so TextEvent gives "Text", whereas
        // EmptyEvent keeps its whole name.
        Assert.Equal("Text", node.AddEvent(typeof(TextEvent), false).Label);
        Assert.Equal("EmptyEvent", node.AddEvent(typeof(EmptyEvent), false).Label);
        // An index equal to Count lies one past the end; it must be ignored without an exception,
        // leaving the one event in place.
        node.RemoveEvent(node.Events!.Count);
        Assert.Single(node.Events!);
        node.RemoveEvent(0);
        Assert.Empty(node.Events!);

        // A group starts its events in list order: hiding then showing leaves the interface shown.
        var grouped = new NormalDialogue { Events = new() { new PauseEvent(), new UIDisplayEvent { Label = "hide", Operation = UIDisplayEvent.Operations.Hide }, new UIDisplayEvent { Label = "show" } } };
        grouped.AnalyzeSequenceEvent();
        // The pause comes first in the list, so no EmptyEvent group is opened ahead of it and one
        // group remains.
        var group = Assert.Single(grouped.SequenceEvents);
        Assert.IsType<PauseEvent>(group.Key);
        Assert.Equal(new[] { "hide", "show" }, group.Value.Select(e => e.Label));

        // A negative delay counts as none: a 2 s pause with delay -1 totals 2 s, and with delay
        // 0.5 it totals 2.5 s.
        foreach (var (delay, total) in new[] { (-1f, 2f), (0.5f, 2.5f) })
        {
            var pause = new PauseEvent { PauseDuration = 2f, Delay = delay };
            pause.ComputeTotalDuration();
            Assert.Equal(total, pause.TotalDuration);
        }

        // The presets differ in x only: -5, 0 and 5. In the last row UsePresent is false, so the
        // Right preset is ignored and Position is used with z set to 0.
        foreach (var (usePresent, place, expected) in new[]
        {
            (true, CharacterEvent.PresentPositions.Left, new System.Numerics.Vector3(-5f, 0f, 0f)),
            (true, CharacterEvent.PresentPositions.Center, System.Numerics.Vector3.Zero),
            (true, CharacterEvent.PresentPositions.Right, new System.Numerics.Vector3(5f, 0f, 0f)),
            (false, CharacterEvent.PresentPositions.Right, new System.Numerics.Vector3(1.5f, -2f, 0f)),
        })
        {
            var e = new CharacterEvent { UsePresent = usePresent, PresentPosition = place, Position = new(1.5f, -2f) };
            Assert.Equal(expected, e.GetPosition());
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => new CharacterEvent { PresentPosition = (CharacterEvent.PresentPositions)3 }.GetPosition());
        // GetResult rethrows the task's own exception, so the check sees
        // ArgumentOutOfRangeException whether Play throws directly or through its task, not an
        // AggregateException.
        Assert.Throws<ArgumentOutOfRangeException>(() => new UIDisplayEvent { Operation = (UIDisplayEvent.Operations)2 }.Play(null).GetAwaiter().GetResult());

        // The tree holds just the NormalDialogue from above, so there is no root to find; the
        // lookup must return null and log the tree's name instead of throwing.
        var empty = new DialogueTree { Name = "EmptyTree", Nodes = { node } };
        Assert.Null(empty.GetRootNode());
        Assert.Contains(Log, l => l.Text == "Root node not found, tree: EmptyTree");

        Assert.True(DialogueEvent_FieldInfoCache.GetFieldInfo(new TextEvent(), out var fields) > 0);
        // The fields come base class first and the event's own class last, so the ends of the
        // array tell the order.
        Assert.Equal(typeof(DialogueEvent), fields[0].DeclaringType);
        Assert.Equal(typeof(TextEvent), fields[^1].DeclaringType);
    }
}
