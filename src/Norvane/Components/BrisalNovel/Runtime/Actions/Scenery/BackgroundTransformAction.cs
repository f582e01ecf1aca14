using System.Numerics;
using System.Text.Json.Serialization;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Moves and scales the background or foreground layer; a later action with the same id finishes or replaces its tweens.</summary>
public sealed class BackgroundTransformAction : ActionBase
{
    public enum ActionModes
    {
        /// <summary>Start a move.</summary>
        Play = 0,

        /// <summary>Complete the running move of the same id.</summary>
        Finish = 1,
    }

    public enum DisplayModes
    {
        Instant = 0,
        OverTime = 1,
    }

    public enum TweenModes
    {
        /// <summary>From the current value to the vector.</summary>
        To = 0,

        /// <summary>Jump to the vector and move back to the current value.</summary>
        From = 1,
    }

    public enum Targets
    {
        Background = 0,
        Foreground = 1,
    }

    /// <summary>The key of the action's tween context on the stage.</summary>
    public int Id { get; set; }

    public ActionModes ActionMode { get; set; }

    /// <summary>In play mode, complete a running move of the same id before starting, instead of only stopping it.</summary>
    public bool CompleteBeforeAppend { get; set; }

    public TransformData Position { get; set; } = new();

    public TransformData Scale { get; set; } = new();

    public Targets Target { get; set; }

    [JsonIgnore]
    public Vector3 PreviousPosition { get; set; }

    [JsonIgnore]
    public Vector3 PreviousScale { get; set; }

    [JsonIgnore]
    public override float ActionDuration => Math.Max(Position.OverTimeDuration, Scale.OverTimeDuration);

    [JsonIgnore]
    public override bool FireAndForget => true;

    private Stage? TargetStage => StageManager?.CurrentStage;

    /// <summary>Keeps the layer root's enabled parts (position, scale) for the rewind; nothing in finish mode.</summary>
    public void RecordPrevious()
    {
        if (ActionMode == ActionModes.Finish || TargetStage?.GetBackgroundRootTransform(this) is not { } root)
        {
            return;
        }
        if (Position.Enabled)
        {
            PreviousPosition = root.LocalPosition;
        }
        if (Scale.Enabled)
        {
            PreviousScale = root.LocalScale;
        }
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        RecordPrevious();
        TargetStage?.PlayBackgroundTransformAction(this, false);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward()
    {
        RecordPrevious();
        TargetStage?.PlayBackgroundTransformAction(this, true);
    }

    protected internal override void CustomRewind()
    {
        if (ActionMode != ActionModes.Finish)
        {
            TargetStage?.RewindBackgroundTransformAction(this);
        }
    }

    /// <summary>What a transform action does with one part (local position or local scale) of its target.</summary>
    [Serializable]
    public sealed class TransformData
    {
        public bool Enabled { get; set; }

        public Vector3 Vector { get; set; }

        public DisplayModes DisplayMode { get; set; }

        public float Duration { get; set; }

        public TweenModes TweenMode { get; set; }

        public Ease Ease { get; set; } = Ease.Linear;

        /// <summary>The duration of an over-time part, else 0.</summary>
        [JsonIgnore]
        public float OverTimeDuration => DisplayMode == DisplayModes.OverTime ? Duration : 0f;
    }
}
