/*
 * Moves three ghost shader values on the characters' sprites, each with its own duration and ease.
 * One snapshot, read from the first character host's sprite, stands for the whole cast, while
 * Write sends each value to all characters on the current stage. Play and fast-forward record that
 * snapshot before changing anything, and rewind writes it back through the same Write.
 */
using System.Text.Json.Serialization;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Effects;

/// <summary>Turns every character on stage into a brightened, see-through ghost, or back; rewind puts the earlier values back on every character then on stage.</summary>
public sealed class CharacterAllGhostAction : ActionBase, IGhostSettings
{
    private float previousGhostColorBoost;
    private float previousGhostTransparency;
    private float previousGhostBlend;

    public float GhostColorBoost { get; set; } = 1f;

    public float GhostColorBoostDuration { get; set; } = 1f;

    public Ease GhostColorBoostEase { get; set; } = Ease.Linear;

    public float GhostTransparency { get; set; }

    public float GhostTransparencyDuration { get; set; } = 1f;

    public Ease GhostTransparencyEase { get; set; } = Ease.Linear;

    /// <summary>The blend to reach: 0 the characters themselves, 1 all ghost.</summary>
    public float GhostBlend { get; set; } = 1f;

    public float GhostBlendDuration { get; set; } = 1f;

    public Ease GhostBlendEase { get; set; } = Ease.Linear;

    [JsonIgnore]
    public override float ActionDuration => this.LongestDuration();

    (float ColorBoost, float Transparency, float Blend) IGhostSettings.Previous
    {
        // Implemented explicitly, so the snapshot is reached as one tuple through IGhostSettings
        // and is no public member of the action.
        get => (previousGhostColorBoost, previousGhostTransparency, previousGhostBlend);
        set => (previousGhostColorBoost, previousGhostTransparency, previousGhostBlend) = value;
    }

    private Stage? CurrentStage => StageManager?.CurrentStage;

    public override void ResetRuntimeState() => (previousGhostColorBoost, previousGhostTransparency, previousGhostBlend) = (0f, 0f, 0f);

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        // Only the first host is asked: without an active sprite there, nothing is recorded or
        // played.
        if (CharacterSpriteShader.FirstMaterial(CurrentStage) is not { } first)
        {
            return Task.CompletedTask;
        }
        this.Record(first);
        return this.Play(Write, cts);
    }

    protected override void CustomFastForward()
    {
        if (CharacterSpriteShader.FirstMaterial(CurrentStage) is { } first)
        {
            this.Record(first);
            this.SetTargets(Write);
        }
    }

    /// <summary>
    /// With snapshot blend 0, a character that stood at 0.5 before the play also ends at 0.
    /// </summary>
    protected internal override void CustomRewind() => this.SetPrevious(Write);

    /// <summary>
    /// The sprites are gathered on each call, so a character entering mid-tween gets the values
    /// from the next step on.
    /// </summary>
    private void Write(string name, float value) => CharacterSpriteShader.SetFloat(CurrentStage, name, value);
}
