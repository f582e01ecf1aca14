using Norvane.Engine.Rendering;

namespace BrisalNovel.Actions.Effects;

/// <summary>Pulls the colour channels of the background or foreground sprite apart, or together again; rewind puts the earlier amount back.</summary>
public sealed class BackgroundChromaticAberrationAction : BackgroundShaderAmountAction
{
    /// <summary>The channel offset to reach: 0 none, 1 the widest.</summary>
    public float ChromAberrAmount { get; set; }

    protected override string Parameter => SpriteEffects.ChromAberrAmount;

    protected override float Amount => ChromAberrAmount;
}
