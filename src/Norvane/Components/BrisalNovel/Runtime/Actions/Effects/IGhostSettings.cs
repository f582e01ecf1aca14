/*
 * Carries three ghost shader values from a material's current state to authored targets and back.
 * Record reads the material into Previous, Play tweens from there to the targets, SetTargets
 * writes them at once and SetPrevious undoes either. Record must therefore run before Play or
 * SetPrevious. Apart from Record, the steps reach the shader through the caller's write delegate,
 * which gets a property name and a value.
 */
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions.Effects;

/// <summary>The authored ghost values of the ghost actions, each with its own duration and ease, and the values recorded for rewind.</summary>
internal interface IGhostSettings
{
    float GhostColorBoost { get; }

    float GhostColorBoostDuration { get; }

    Ease GhostColorBoostEase { get; }

    float GhostTransparency { get; }

    float GhostTransparencyDuration { get; }

    Ease GhostTransparencyEase { get; }

    float GhostBlend { get; }

    float GhostBlendDuration { get; }

    Ease GhostBlendEase { get; }

    (float ColorBoost, float Transparency, float Blend) Previous { get; set; }
}

/// <summary>The steps the two ghost actions share.</summary>
internal static class GhostSettingsExtensions
{
    /// <summary>The longest of the three durations.</summary>
    public static float LongestDuration(this IGhostSettings ghost) =>
        Math.Max(ghost.GhostColorBoostDuration, Math.Max(ghost.GhostTransparencyDuration, ghost.GhostBlendDuration));

    /// <summary>
    /// Overwrites the earlier recording, so calling it once the targets are written would make
    /// SetPrevious keep them.
    /// </summary>
    public static void Record(this IGhostSettings ghost, Material material) =>
        ghost.Previous = (material.GetFloat(SpriteEffects.GhostColorBoost), material.GetFloat(SpriteEffects.GhostTransparency), material.GetFloat(SpriteEffects.GhostBlend));

    /// <summary>Three tweens from the recorded values to the targets, awaited together.</summary>
    public static Task Play(this IGhostSettings ghost, Action<string, float> write, CancellationTokenSource? cts)
    {
        var (boost, transparency, blend) = ghost.Previous;
        // Cancelling cts completes the tweens and ends the wait normally. Uncancelled, durations
        // of 1, 2 and 0.5 s wait 2 s, matching LongestDuration.
        return SpriteShaderTweens.AwaitAll(cts,
            SpriteShaderTweens.Float(boost, ghost.GhostColorBoost, ghost.GhostColorBoostDuration, ghost.GhostColorBoostEase, v => write(SpriteEffects.GhostColorBoost, v)),
            SpriteShaderTweens.Float(transparency, ghost.GhostTransparency, ghost.GhostTransparencyDuration, ghost.GhostTransparencyEase, v => write(SpriteEffects.GhostTransparency, v)),
            SpriteShaderTweens.Float(blend, ghost.GhostBlend, ghost.GhostBlendDuration, ghost.GhostBlendEase, v => write(SpriteEffects.GhostBlend, v)));
    }

    /// <summary>
    /// Ignores durations and eases and leaves Previous untouched, so SetPrevious can still undo it.
    /// </summary>
    public static void SetTargets(this IGhostSettings ghost, Action<string, float> write)
    {
        write(SpriteEffects.GhostColorBoost, ghost.GhostColorBoost);
        write(SpriteEffects.GhostTransparency, ghost.GhostTransparency);
        write(SpriteEffects.GhostBlend, ghost.GhostBlend);
    }

    /// <summary>
    /// Covers the same three properties as Record, Play and SetTargets; one missing here would keep
    /// its target after a rewind.
    /// </summary>
    public static void SetPrevious(this IGhostSettings ghost, Action<string, float> write)
    {
        write(SpriteEffects.GhostColorBoost, ghost.Previous.ColorBoost);
        write(SpriteEffects.GhostTransparency, ghost.Previous.Transparency);
        write(SpriteEffects.GhostBlend, ghost.Previous.Blend);
    }
}
