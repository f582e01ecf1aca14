using System.Globalization;
using System.Text.Json.Serialization;
using Norvane.Engine;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Time;

namespace Norvane.NodeEditor.Runtime;

/// <summary>One cue of a dialogue node: played when the node is entered, alone or in the group its pause heads.</summary>
/// <remarks>Events are held by their node and keep their run-time state on themselves for as long as the tree stays loaded.</remarks>
public abstract class DialogueEvent
{
    private float lastPlayTimestamp = -1f;

    /// <summary>Whether or not this event is active.</summary>
    [DialogueEventInspectorGroup("Event Settings", true, 0, closeByDefault: true)]
    public bool Active { get; set; } = true;

    /// <summary>The name of this event to display in the inspector.</summary>
    public string Label { get; set; } = "DialogueEvent";

    /// <summary>Use this color to customize the background color of the event in the DialogueEvent's list.</summary>
    public Color DisplayColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>The event will be played after the delay time, negative number will be ignored.</summary>
    public float Delay { get; set; } = -1f;

    public int UniqueId { get; set; }

    /// <summary>The node holding the event; set when the node refreshes its cache.</summary>
    [JsonIgnore]
    public DialogueNode? Owner { get; set; }

    [JsonIgnore]
    public bool IsPlaying { get; protected set; }

    /// <summary>Editor fold state.</summary>
    public bool IsExpanded { get; set; }

    public float TotalDuration { get; set; }

    public bool RequiresSetup { get; set; }

    public string RequiredTarget { get; set; } = "";

    /// <summary>How long the event's own play lasts, in seconds; most kinds ignore a write.</summary>
    [JsonIgnore]
    public virtual float EventDuration
    {
        get => 0f;
        set { }
    }

    [JsonIgnore]
    public virtual string RequiresSetupText => "This event requires some additional setup.";

    [JsonIgnore]
    public virtual string RequiresTargetText => "";

    /// <summary>Whether the editor paints the event's whole header in its colour.</summary>
    [JsonIgnore]
    public virtual bool DisplayFullHeaderColor => false;

    /// <summary>When the last play started, in scaled seconds since start; -1 before the first.</summary>
    [JsonIgnore]
    public float EventStartedAt => lastPlayTimestamp;

    /// <summary>Set between the event's enter and exit.</summary>
    protected bool Entered { get; private set; }

    public virtual bool EvaluateRequiresSetup() => false;

    /// <summary>Plays the event after its delay; a source already cancelled skips it to its end instead.</summary>
    /// <remarks>A cancellation during the delay faults the task and leaves the event playing, so the node's skip still reaches it.</remarks>
    public async Task Play(CancellationTokenSource? cts)
    {
        if (!Active)
        {
            return;
        }
        IsPlaying = true;
        lastPlayTimestamp = GameTime.TimeSinceStart;
        if (cts is { IsCancellationRequested: true })
        {
            SkipToTheEnd();
            return;
        }
        if (Delay > 0f)
        {
            // Whole milliseconds, truncated.
            var milliseconds = (int)(Delay * 1000f);
            await FrameTask.Delay(milliseconds / 1000f, cancellation: cts?.Token ?? default);
        }
        await CustomPlay(cts);
        IsPlaying = false;
    }

    public void Stop()
    {
        if (Active && IsPlaying)
        {
            CustomStop();
            IsPlaying = false;
        }
    }

    public void SkipToTheEnd()
    {
        if (Active && IsPlaying)
        {
            EngineHost.Log.Write(string.Format(CultureInfo.InvariantCulture, "skip to the end <color=#63EF1D>{0}</color>:<color=#1CEEDC>{1}</color>", this, UniqueId));
            CustomSkipToTheEnd();
            IsPlaying = false;
        }
    }

    /// <summary>The event's duration, never below 0, plus its delay when it has one.</summary>
    public void ComputeTotalDuration() => TotalDuration = Math.Max(EventDuration, 0f) + (Delay > 0f ? Delay : 0f);

    public void OnValidate() => ComputeTotalDuration();

    public virtual void OnEnter()
    {
        Entered = true;
        EngineHost.Log.Write("OnEnter");
    }

    public virtual void OnExit() => Entered = false;

    protected abstract Task CustomPlay(CancellationTokenSource? cts);

    protected abstract void CustomStop();

    protected abstract void CustomSkipToTheEnd();
}
