/*
 * Points the inherited heat-distortion steps at the main camera and reports their length: Duration
 * over time, 0 when instant.
 */
using Norvane.Engine.Rendering;
using Norvane.Scripts.Scope;

namespace BrisalNovel.Actions.Effects;

/// <summary>Drives the main camera's heat distortion.</summary>
public sealed class HeatDistortionAction : HeatDistortionActionBase
{
    public override float ActionDuration => Mode != Modes.Instance ? Duration : 0f;

    protected override Camera? EffectCamera => GameLifetimeScope.Instance?.MainCamera;
}
