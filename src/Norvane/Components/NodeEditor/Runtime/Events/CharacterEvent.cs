/*
 * Holds a character cue as authored data: the inspector attributes decide which settings are
 * shown, and GetPosition turns the placement settings into a point. Playing, stopping or skipping
 * the cue changes nothing on screen, though the base class still waits out a positive Delay and
 * tracks IsPlaying.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using BrisalNovel.Characters;
using Norvane.Engine.Tweening;

namespace Norvane.NodeEditor.Runtime;

/// <summary>A character cue of a node: who, shown or hidden, and where; authored data that plays as nothing.</summary>
[DialogueEventPath("Image/Character")]
public sealed class CharacterEvent : DialogueEvent
{
    /// <summary>
    /// Inspector conditions use these numbers as bit positions, so each must stay within 0 to 31.
    /// </summary>
    public enum Operations
    {
        Show = 0,
        Hide = 1,
    }

    public enum PresentPositions
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    public enum DisplayModeModes
    {
        Instant = 0,
        Overtime = 1,
    }

    [DialogueEventInspectorGroup("Character", true, 20)]
    [JsonConverter(typeof(CharacterReferenceConverter))]
    public Character? Character { get; set; }

    public Operations Operation { get; set; }

    [DialogueEventEnumCondition(nameof(Operation), (int)Operations.Show)]
    public bool UsePresent { get; set; } = true;

    [DialogueEventEnumCondition(nameof(Operation), (int)Operations.Show)]
    [DialogueEventCondition(nameof(UsePresent))]
    public PresentPositions PresentPosition { get; set; } = PresentPositions.Center;

    /// <summary>
    /// The third argument negates the condition, so this field shows only while UsePresent is
    /// false.
    /// </summary>
    [DialogueEventEnumCondition(nameof(Operation), (int)Operations.Show)]
    [DialogueEventCondition(nameof(UsePresent), false, true)]
    public Vector2 Position { get; set; }

    public DisplayModeModes DisplayModeMode { get; set; }

    /// <summary>
    /// EventDuration is not overridden here, so TotalDuration leaves this out: Duration 2 with
    /// Delay 1 totals 1.
    /// </summary>
    [DialogueEventEnumCondition(nameof(DisplayModeMode), (int)DisplayModeModes.Overtime)]
    public float Duration { get; set; }

    [DialogueEventEnumCondition(nameof(DisplayModeMode), (int)DisplayModeModes.Overtime)]
    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>Where the character would stand: its own position, or the left, centre or right place.</summary>
    public Vector3 GetPosition()
    {
        // Position is read only on this path; (3, 2) gives (3, 2, 0). Operation is not checked, so
        // a Hide cue gets a point too.
        if (!UsePresent)
        {
            return new Vector3(Position.X, Position.Y, 0f);
        }
        // An undefined value throws, but only while UsePresent is true.
        return PresentPosition switch
        {
            PresentPositions.Left => new Vector3(-5f, 0f, 0f),
            PresentPositions.Center => Vector3.Zero,
            PresentPositions.Right => new Vector3(5f, 0f, 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(PresentPosition), PresentPosition, "A character stands left, centre or right."),
        };
    }

    /// <summary>
    /// Completes at once, so Play clears IsPlaying as soon as any delay ends.
    /// </summary>
    protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

    protected override void CustomStop()
    {
    }

    protected override void CustomSkipToTheEnd()
    {
    }
}
