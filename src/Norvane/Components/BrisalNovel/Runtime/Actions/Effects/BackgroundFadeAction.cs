using Norvane.Engine.Rendering;

namespace BrisalNovel.Actions.Effects;

/// <summary>Dissolves the background or foreground sprite towards transparent, or back; rewind puts the earlier amount back.</summary>
public sealed class BackgroundFadeAction : BackgroundShaderAmountAction
{
    /// <summary>The fade to reach: 0 whole, 1 gone.</summary>
    public float FadeAmount { get; set; }

    protected override string Parameter => SpriteEffects.FadeAmount;

    protected override float Amount => FadeAmount;
}
