using System.Globalization;
using BrisalNovel;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using StoryProgram = Norvane.Scripts.Module.Stage.Program;

namespace Norvane.Tests.Story;

/// <summary>
/// The root scope of the game on a headless engine, a stage manager in a child scope with a fake dialogue view and
/// text table, a journal of the cursor events, and builders for screenplays made in the test.
/// </summary>
internal sealed class StoryFixture : IDisposable, ILanguageText
{
    private static readonly EventEnum[] Watched =
    {
        EventEnum.Move_To_Next_Program, EventEnum.Move_To_Previous_Program, EventEnum.Move_To_Next_End,
        EventEnum.Move_To_Previous_End, EventEnum.Player_Choose_Branch_Start,
    };

    private readonly Dictionary<int, string> texts = new();
    private int nextTextId = 1000;

    /// <param name="register">Registrations of the child scope besides the fixture's, such as fakes of the screens.</param>
    public StoryFixture(Action<ContainerBuilder>? register = null)
    {
        Engine = new TestEngine();
        EngineHost.Log.MessageReceived += (text, _, level) => Log.Add((text, level));
        Scope = Engine.LoadFirstScene();
        Container = Scope.Container.CreateScope(builder =>
        {
            builder.Register<StageManager>(Lifetime.Singleton).AsSelf();
            builder.Register<BranchConditionManager>(Lifetime.Singleton).AsSelf();
            builder.RegisterInstance<IDialogueViewSource>(View);
            builder.RegisterInstance<ILanguageText>(this);
            register?.Invoke(builder);
        });
        Manager = Container.Resolve<StageManager>();
        Manager.OnChoices += AnswerChoice;
        var events = Scope.Container.Resolve<EventManager>();
        foreach (var id in Watched)
        {
            events.Bind(id, _ => Events.Add((int)id));
        }
    }

    public TestEngine Engine { get; }

    public GameLifetimeScope Scope { get; }

    public IScopedObjectResolver Container { get; }

    public StageManager Manager { get; }

    public FakeDialogueView View { get; } = new();

    public Stage Stage { get; private set; } = null!;

    /// <summary>Ids of the cursor events fired, in order.</summary>
    public List<int> Events { get; } = new();

    public List<(string Text, LogLevel Level)> Log { get; } = new();

    /// <summary>Verbs received by probe actions, with their frames.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>Answers given to the next choices at once; when empty, a choice waits in <see cref="PendingChoice"/>.</summary>
    public Queue<int> Answers { get; } = new();

    /// <summary>The options of the last choice asked.</summary>
    public List<BranchInfo> Offered { get; private set; } = new();

    public TaskCompletionSource<int>? PendingChoice { get; private set; }

    public IEnumerable<string> Warnings => Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public IEnumerable<string> Errors => Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public Stage Load(Screenplays start, string id = "stage-1")
    {
        var gameObject = new GameObject("Stage");
        Stage = gameObject.AddComponent<Stage>();
        Stage.Id = id;
        Stage.StartScreenplays = start;
        Manager.Perform(Stage, Stage.PlayModes.Normal);
        return Stage;
    }

    /// <summary>One forward move through the stage, awaited by stepping frames.</summary>
    public Stage.ReceiptType Next(Stage.MoveNextType type = Stage.MoveNextType.Normal) => Settle(Stage.MoveToNextCore(type));

    /// <summary>One rewind, awaited by stepping frames.</summary>
    public void Back() => Settle(Stage.MoveToPrevious());

    /// <summary>Steps frames until the frame-loop task ends (the story runs on no other thread); its result or failure.</summary>
    public T Settle<T>(Task<T> task)
    {
        Settle((Task)task);
        return task.GetAwaiter().GetResult();
    }

    public void Settle(Task task)
    {
        for (var frame = 0; !task.IsCompleted; frame++)
        {
            if (frame == 100_000)
            {
                throw new TimeoutException("The story task did not end.");
            }
            Engine.Step();
        }
        task.GetAwaiter().GetResult();
    }

    /// <summary>The player's click: the stage manager's guarded move-next, then one frame.</summary>
    public void Click()
    {
        Manager.MoveToNext();
        Engine.Step();
    }

    /// <summary>Takes the fixture's handler off the choice prompt, as when no dialogue view is enabled.</summary>
    public void DetachChoices() => Manager.OnChoices -= AnswerChoice;

    /// <summary>Puts the fixture's handler back on the choice prompt.</summary>
    public void AttachChoices() => Manager.OnChoices += AnswerChoice;

    /// <summary>Answers the waiting choice.</summary>
    public void Choose(int branchIndex)
    {
        var pending = PendingChoice ?? throw new InvalidOperationException("No choice is waiting.");
        PendingChoice = null;
        pending.SetResult(branchIndex);
    }

    public DialogueAction Line(string name, string text, bool isBreak = true)
    {
        var id = nextTextId++;
        texts[id] = text;
        return new DialogueAction { Name = name, Guid = name, LanguageId = id, Break = isBreak, ReferenceCharacter = false };
    }

    /// <summary>Takes the texts of a language table, so that lines of real screenplays show their own texts.</summary>
    public void UseTexts(IReadOnlyDictionary<int, string> table)
    {
        foreach (var (id, text) in table)
        {
            texts[id] = text;
        }
    }

    /// <summary>Gives the line's text id another text, as a change of language does.</summary>
    public void Relabel(DialogueAction line, string text) => texts[line.LanguageId] = text;

    public ProbeAction Probe(string name, float playSeconds = 0f, bool isBreak = false) =>
        new(name, Journal, isBreak) { PlaySeconds = playSeconds };

    public static Screenplays Play(string guid, params ActionBase[] actions) => new() { Name = guid, Guid = guid, Actions = actions.ToList() };

    public static BranchAction Choice(string name, params (int BranchIndex, Screenplays Target)[] options) => new()
    {
        Name = name,
        Guid = name,
        BranchInfos = options.Select(o => new BranchInfo { BranchIndex = o.BranchIndex, Screenplays = o.Target }).ToList(),
    };

    public static BranchReturnAction Return(string name = "return") => new() { Name = name, Guid = name };

    public static BlankAction Blank(string name = "blank") => new() { Name = name, Guid = name };

    /// <summary>Each program of the current track as the names of its actions.</summary>
    public List<string> ProgramsOf(Track track) =>
        track.Programs.Select(p => string.Join(" ", p.Actions.Select(a => a.Name))).ToList();

    /// <summary>Journal lines of one action, without frames.</summary>
    public IEnumerable<string> VerbsOf(string name) =>
        Journal.Where(j => j.StartsWith(name + " ", StringComparison.Ordinal)).Select(j => j.Split(' ')[1]);

    /// <summary>The frame at which the action first received the verb; -1 when it did not.</summary>
    public int FrameOf(string name, string verb)
    {
        var line = Journal.FirstOrDefault(j => j.StartsWith($"{name} {verb} ", StringComparison.Ordinal));
        return line is null ? -1 : int.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
    }

    public (int Step, int LogicStep, int ProgramStep) Counters =>
        (Stage.StageContext.Step, Stage.StageContext.LogicStep, Stage.StageContext.ProgramStep);

    public string ToLanguage(int id) => texts.TryGetValue(id, out var text) ? text : "MissingString";

    public void Dispose() => Engine.Dispose();

    /// <summary>The counters the track stack stands for, worked out from the programs passed and the lines shown.</summary>
    public static (int Step, int LogicStep, int ProgramStep) CountersOfPosition(Stage stage)
    {
        var step = 0;
        var logicStep = 0;
        foreach (var track in stage.Tracks)
        {
            logicStep += track.ProgramIndex + 1;
            for (var i = 0; i < track.ProgramIndex; i++)
            {
                step += StepsToPass(track.Programs[i]);
            }
            if (track.CurrentProgram is { } current)
            {
                step += current.BreakAction is DialogueAction shown ? Math.Max(shown.ShouldRewindCount, 1) : 1;
            }
        }
        var programStep = stage.CurrentTrack.CurrentProgram?.BreakAction is DialogueAction line ? Math.Max(line.ShouldRewindCount - 1, 0) : 0;
        return (step, logicStep, programStep);
    }

    private static int StepsToPass(StoryProgram program) =>
        program.BreakAction is DialogueAction line ? line.Contents.Count : 1;

    private Task<int> AnswerChoice(List<BranchInfo> options, CancellationTokenSource? cts)
    {
        Offered = options;
        if (Answers.Count > 0)
        {
            return Task.FromResult(Answers.Dequeue());
        }
        PendingChoice = new TaskCompletionSource<int>();
        cts?.Token.Register(() => PendingChoice?.TrySetCanceled());
        return PendingChoice.Task;
    }
}
