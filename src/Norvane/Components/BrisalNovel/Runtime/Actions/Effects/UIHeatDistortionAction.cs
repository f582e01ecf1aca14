using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Scripts.UI;

namespace BrisalNovel.Actions.Effects;

/// <summary>Drives the UI camera's heat distortion; the main camera's is left alone, and each kind rewinds against its own registry list.</summary>
public sealed class UIHeatDistortionAction : HeatDistortionActionBase
{
    [Inject]
    private UIManager? uiManager = null;

    protected override Camera? EffectCamera => uiManager?.UICamera;
}
