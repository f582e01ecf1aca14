using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using BrisalNovel.Characters;
using Norvane.Engine;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Scope;

namespace Norvane.NodeEditor.Runtime;

/// <summary>
/// A node holding one line and its events: entering it plays the active events all at once or, when pauses divide
/// them, group after group, each pause with the events that follow it.
/// </summary>
/// <remarks>Main thread only. The grouping is worked out on the first entry of the node and kept while the tree stays loaded.</remarks>
[SuppressMessage("Design", "CA1001", Justification = "The source lives for one entry: OnExit disposes it.")]
public abstract class DialogueNode : Node
{
    private readonly List<KeyValuePair<DialogueEvent, List<DialogueEvent>>> sequenceEvents = new();
    private bool analyzedSequence;
    private CancellationTokenSource? eventCts;

    [JsonConverter(typeof(CharacterReferenceConverter))]
    public Character? Character { get; set; }

    public bool OverrideSpeakerName { get; set; }

    public int SpeakerName { get; set; }

    public int LanguageId { get; set; }

    /// <summary>The line's text.</summary>
    public string DialogueContent { get; set; } = "";

    public bool DialogueOverrideDescription { get; set; } = true;

    /// <summary>The node's events in order, each of its own kind.</summary>
    public List<DialogueEvent>? Events { get; set; }

    /// <summary>The active events' total durations summed, as last computed.</summary>
    [JsonIgnore]
    public float TotalDuration { get; private set; }

    /// <summary>Whether pauses divide the active events into groups.</summary>
    [JsonIgnore]
    public bool IsSequence { get; private set; }

    /// <summary>The groups in the order they play, each under the event that heads it (<see cref="EmptyEvent.Share"/> for the events before the first pause).</summary>
    [JsonIgnore]
    public IReadOnlyList<KeyValuePair<DialogueEvent, List<DialogueEvent>>> SequenceEvents => sequenceEvents;

    /// <summary>True while any event of the node plays.</summary>
    [JsonIgnore]
    public bool IsPlaying => Events?.Exists(e => e.IsPlaying) ?? false;

    /// <summary>Starts the node's events for a new entry, injected from the root scope; none is awaited.</summary>
    public void OnEnter()
    {
        EngineHost.Log.Write("DialogueNode OnEnter");
        InitEventList();
        CurrentState = State.Running;
        eventCts = new CancellationTokenSource();
        if (!analyzedSequence)
        {
            AnalyzeSequenceEvent();
        }
        var container = GameLifetimeScope.Instance?.Container ?? throw new InvalidOperationException("A dialogue node is entered inside the game's root scope.");
        if (!IsSequence)
        {
            foreach (var e in Events!)
            {
                if (e.Active)
                {
                    container.Inject(e);
                    e.OnEnter();
                    e.Play(eventCts).Forget();
                }
            }
            return;
        }
        foreach (var e in Events!)
        {
            if (e.Active)
            {
                container.Inject(e);
            }
        }
        PlaySequenceEvents(eventCts).Forget();
    }

    /// <summary>Ends the entry: cancels its waits, stops the events still playing, last first, and lets each leave.</summary>
    public void OnExit()
    {
        EngineHost.Log.Write("DialogueNode OnExit");
        if (eventCts is { } cts)
        {
            eventCts = null;
            cts.Cancel();
            cts.Dispose();
        }
        if (Events is { } events)
        {
            for (var i = events.Count - 1; i >= 0; i--)
            {
                var e = events[i];
                if (e.Active)
                {
                    e.Stop();
                    e.OnExit();
                }
            }
        }
        CurrentState = State.Waiting;
    }

    /// <summary>While an event plays: cancels the entry's waits and puts every active event at its end.</summary>
    public void SkipToTheEnd()
    {
        if (!IsPlaying)
        {
            return;
        }
        eventCts?.Cancel();
        foreach (var e in Events!)
        {
            if (e.Active)
            {
                e.SkipToTheEnd();
            }
        }
    }

    /// <summary>Makes an event of the type for this node, labelled by its kind, and appends it when asked.</summary>
    public DialogueEvent AddEvent(Type type, bool add)
    {
        InitEventList();
        var e = (DialogueEvent)(Activator.CreateInstance(type) ?? throw new ArgumentException($"{type.Name} cannot be made.", nameof(type)));
        e.Label = DialogueEventPathAttribute.GetDialogueEventDefaultName(type);
        e.Owner = this;
        e.UniqueId = Guid.NewGuid().GetHashCode();
        if (add)
        {
            Events!.Add(e);
        }
        return e;
    }

    /// <summary>Removes the event at the index; an index outside the list changes nothing.</summary>
    public void RemoveEvent(int index)
    {
        if (Events is { } events && index >= 0 && index < events.Count)
        {
            events.RemoveAt(index);
        }
    }

    public void InitEventList() => Events ??= new List<DialogueEvent>();

    /// <summary>Drops missing events, makes this node every event's owner and sums the durations again.</summary>
    public void RefreshCache()
    {
        if (Events is { } events)
        {
            for (var i = events.Count - 1; i >= 0; i--)
            {
                if (events[i] is null)
                {
                    events.RemoveAt(i);
                    continue;
                }
                events[i].Owner = this;
            }
        }
        ComputeCachedTotalDuration();
    }

    /// <summary>Recomputes every event's total and sums the active ones; a node without events keeps its value.</summary>
    public void ComputeCachedTotalDuration()
    {
        if (Events is not { Count: > 0 } events)
        {
            return;
        }
        var total = 0f;
        foreach (var e in events)
        {
            e.ComputeTotalDuration();
            if (e.Active)
            {
                total += e.TotalDuration;
            }
        }
        TotalDuration = total;
    }

    /// <summary>Divides the active events into groups, each headed by a pause or a holding pause; the events before the first pause form the first group.</summary>
    public void AnalyzeSequenceEvent()
    {
        sequenceEvents.Clear();
        var working = new List<DialogueEvent>();
        var events = Events ?? new List<DialogueEvent>();
        for (var i = events.Count - 1; i >= 0; i--)
        {
            var e = events[i];
            if (!e.Active)
            {
                continue;
            }
            if (e is PauseEvent or HoldingPauseEvent)
            {
                sequenceEvents.Add(new(e, InListOrder(working)));
                working.Clear();
            }
            else
            {
                working.Add(e);
            }
        }
        IsSequence = sequenceEvents.Count > 0;
        if (IsSequence)
        {
            if (working.Count > 0)
            {
                sequenceEvents.Add(new(EmptyEvent.Share, InListOrder(working)));
            }
            sequenceEvents.Reverse();
        }
        analyzedSequence = true;
    }

    public void OnValidate()
    {
        RefreshCache();
        foreach (var e in Events ?? new List<DialogueEvent>())
        {
            e.OnValidate();
        }
    }

    /// <summary>Plays the groups in order: a pause waits out its time first, a holding pause waits for the group before it; no group is awaited otherwise.</summary>
    /// <remarks>It stops once the entry it belongs to is over, so nothing of a left node starts later.</remarks>
    public async Task PlaySequenceEvents(CancellationTokenSource cts)
    {
        var previous = Task.CompletedTask;
        foreach (var (key, group) in sequenceEvents)
        {
            if (key is PauseEvent pause && !pause.Completed)
            {
                pause.OnEnter();
                await pause.Play(cts);
            }
            else if (key is HoldingPauseEvent holding && !previous.IsCompleted)
            {
                holding.OnEnter();
                await previous;
            }
            if (eventCts != cts)
            {
                return;
            }
            var plays = new Task[group.Count];
            for (var i = 0; i < group.Count; i++)
            {
                group[i].OnEnter();
                plays[i] = group[i].Play(cts);
            }
            previous = Task.WhenAll(plays);
        }
    }

    // The working group is gathered from the back; a group starts its events in list order.
    private static List<DialogueEvent> InListOrder(List<DialogueEvent> gathered)
    {
        var group = new List<DialogueEvent>(gathered);
        group.Reverse();
        return group;
    }
}
