using BrisalNovel;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;
using Norvane.Engine.Templates;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module.Stage;

/// <summary>
/// The component at the root of a loaded stage: it owns the track stack, the live story position and the state of
/// what the story shows, and moves the story forward and back one program at a time.
/// </summary>
/// <remarks>Main thread only. The stage manager initialises it, sets its play mode and has the container inject it.</remarks>
[TemplateComponent]
public sealed partial class Stage : Behaviour
{
    private readonly Stack<Track> tracks = new();
    private readonly Dictionary<Type, List<ActionBase>> previousActions = new();

    [Inject]
    private EventManager? eventManager = null;

    [Inject]
    private StageManager? stageManager = null;

    [Inject]
    private IObjectResolver? container = null;

    private bool isInit;
    private StageContext? stageContext;

    /// <summary>Whether a stage plays a story or replays a gallery scene.</summary>
    public enum PlayModes
    {
        Normal = 0,
        Gallery = 1,
    }

    /// <summary>How a forward move treats the program it enters: play it, or fast-forward it (restore, skip).</summary>
    public enum MoveNextType
    {
        Normal = 0,
        LoadArchive = 1,
        PlayerSkip = 2,
        Auto = 3,
    }

    /// <summary>What a forward move did.</summary>
    public enum ReceiptType
    {
        /// <summary>No program after the current one.</summary>
        Failed = 0,

        /// <summary>A playing program was finished; the cursor stayed.</summary>
        SkipToEnd = 1,

        /// <summary>Moved or replayed.</summary>
        Normal = 2,

        /// <summary>Moved onto a choice.</summary>
        Branch = 3,

        /// <summary>Moved or replayed onto a program with a transition flag.</summary>
        Transition = 4,
    }

    /// <summary>The stage id, copied into the story position.</summary>
    public string Id { get; set; } = "";

    /// <summary>The screenplay of the bottom track.</summary>
    public Screenplays? StartScreenplays { get; set; }

    /// <summary>Set by the stage manager when it loads the stage.</summary>
    public PlayModes PlayMode { get; set; }

    /// <summary>The furthest step reached on a track of each screenplay, by the screenplay's Guid; kept with the settings.</summary>
    public static Dictionary<string, int> MaxStepsDic => GameSettings.ScreenplaysMaxSteps;

    /// <summary>The root scope's settings record.</summary>
    public static GameSettings GameSettings =>
        GameLifetimeScope.Instance?.GameSettings ?? throw new InvalidOperationException("The settings file has not been read.");

    /// <summary>The top of the track stack.</summary>
    public Track CurrentTrack => tracks.Count > 0 ? tracks.Peek() : throw new InvalidOperationException($"The stage {Id} has not been initialised.");

    /// <summary>The tracks from the current one down to the bottom one.</summary>
    public IEnumerable<Track> Tracks => tracks;

    /// <summary>The live story position, made on first read.</summary>
    public StageContext StageContext => stageContext ??= new StageContext { StageId = Id };

    /// <summary>The container that injected the stage (the root container in the game); it injects the actions of the stage's programs.</summary>
    internal IObjectResolver Container => container ?? throw new InvalidOperationException($"The stage {Id} has not been injected.");

    internal EventManager EventManager => eventManager ?? throw new InvalidOperationException($"The stage {Id} has not been injected.");

    private StageManager StageManager => stageManager ?? throw new InvalidOperationException($"The stage {Id} has not been injected.");

    /// <summary>Makes the track stack with the start screenplay's track; only the first call does anything.</summary>
    /// <remarks>When the stage is loaded, or at the first move or rewind that finds it not run.</remarks>
    public void Init()
    {
        if (isInit)
        {
            return;
        }
        tracks.Clear();
        tagStack.Clear();
        tagStack.Push(StageTag.None);
        InitTrack(StartScreenplays ?? throw new InvalidOperationException($"The stage {Id} has no start screenplay."), null);
        CreateSpriteEffectMaterial();
        isInit = true;
    }

    /// <summary>Cuts the screenplay into programs and pushes them as the current track.</summary>
    /// <remarks>
    /// A single-branch step with a screenplay appends that screenplay's actions and joins no program; a screenplay
    /// already cut into this track is refused, so a chain of single-branch steps that leads back ends.
    /// </remarks>
    public void InitTrack(Screenplays screenplays, Track? parent)
    {
        var work = new List<ActionBase>(screenplays.Actions);
        var onTrack = new HashSet<Screenplays> { screenplays };
        var programs = new List<Program>();
        List<ActionBase>? run = null;
        for (var i = 0; i < work.Count; i++)
        {
            var action = work[i];
            if (action is SingleBranchAction { Screenplays: { } next })
            {
                if (onTrack.Add(next))
                {
                    work.AddRange(next.Actions);
                }
                else
                {
                    DebugExtensions.ToLogStage(
                        $"The single-branch step {action.Guid} leads to the screenplay {next.Guid}, which is already on the track of {screenplays.Guid}; it is not appended again",
                        LogLevel.Error);
                }
                continue;
            }
            if (!action.Active)
            {
                continue;
            }
            (run ??= new List<ActionBase>()).Add(action);
            if (action.ProgramBreak)
            {
                programs.Add(new Program(this, run));
                run = null;
            }
        }
        if (run is { Count: > 0 })
        {
            programs.Add(new Program(this, run));
        }
        tracks.Push(new Track(this, screenplays, programs, parent, dialogueActionsStack.Count));
        MaxStepsDic.TryAdd(screenplays.Guid, 0);
    }

    /// <summary>Enters the action in the list of its run-time kind, unless it is there already.</summary>
    public void RegisterPreviousAction(ActionBase action)
    {
        if (!previousActions.TryGetValue(action.GetType(), out var list))
        {
            list = new List<ActionBase>();
            previousActions.Add(action.GetType(), list);
        }
        if (!list.Contains(action))
        {
            list.Add(action);
        }
    }

    /// <summary>Removes the action from the list of its run-time kind.</summary>
    public void UnregisterPreviousAction(ActionBase action)
    {
        if (previousActions.TryGetValue(action.GetType(), out var list))
        {
            list.Remove(action);
        }
    }

    /// <summary>The action entered just before the given one in the list of its run-time kind, as a T; none when there is no such action.</summary>
    public T? GetPreviousAction<T>(ActionBase action) where T : ActionBase
    {
        if (!previousActions.TryGetValue(action.GetType(), out var list) || list.Count <= 1)
        {
            return null;
        }
        var index = list.IndexOf(action);
        return index > 0 ? list[index - 1] as T : null;
    }
}
