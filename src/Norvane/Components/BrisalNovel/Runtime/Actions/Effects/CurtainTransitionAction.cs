using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Effects;

/// <summary>Announces the curtain closing (or else opening) and waits for it; a click does not shorten the wait.</summary>
public sealed class CurtainTransitionAction : ActionBase
{
    /// <summary>Seconds the curtain takes to close.</summary>
    public const float TransitionInDuration = 1f;

    /// <summary>Seconds the curtain takes to open.</summary>
    public const float TransitionOutDuration = 1.8f;

    [Inject]
    private EventManager? eventManager = null;

    /// <summary>Close the curtain; when set, the opening is not looked at.</summary>
    public bool TransIn { get; set; } = true;

    /// <summary>Open the curtain.</summary>
    public bool TransOut { get; set; } = true;

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (TransIn)
        {
            eventManager?.Fire(EventEnum.Curtain_Fade_In);
            await FrameTask.Delay(TransitionInDuration);
        }
        else if (TransOut)
        {
            eventManager?.Fire(EventEnum.Curtain_Fade_Out);
            await FrameTask.Delay(TransitionOutDuration);
        }
    }

    protected override void CustomFastForward()
    {
    }

    protected internal override void CustomRewind()
    {
    }
}
