using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Effects;

/// <summary>Changes the colour a screen fader covers the screen with; rewinding gives back the colour it had before.</summary>
public sealed class FadeColorAction : ActionBase
{
    [Inject]
    private EventManager? eventManager = null;

    /// <summary>Which screen fader takes the colour.</summary>
    public enum FadeModes
    {
        Fade = 0,
        FadeDirectional = 1,
    }

    public FadeModes FadeMode { get; set; } = FadeModes.Fade;

    /// <summary>The fader's new colour.</summary>
    public Color Color { get; set; } = new(0f, 0f, 0f, 1f);

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Fire(restore: false);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Fire(restore: false);

    protected internal override void CustomRewind() => Fire(restore: true);

    private void Fire(bool restore) =>
        eventManager?.Fire(FadeMode == FadeModes.FadeDirectional ? EventEnum.Fade_Direction_Color_Change : EventEnum.Fade_Color_Change, Color, restore);
}
