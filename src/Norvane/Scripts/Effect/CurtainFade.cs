using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module.Event;

namespace Norvane.Scripts.Effect;

/// <summary>Plays the curtain's closing and opening animations when the curtain events arrive on the bus.</summary>
/// <remarks>A component of the persistent scene; the root scope injects it when its container is built.</remarks>
public sealed class CurtainFade : Behaviour
{
    [Inject]
    private EventManager? eventManager = null;

    private bool bound;
    private int enableCount;

    /// <summary>The player that closes the curtain (scene data).</summary>
    public FeedbackPlayer? FadeInPlayer { get; set; }

    /// <summary>The player that opens the curtain (scene data).</summary>
    public FeedbackPlayer? FadeOutPlayer { get; set; }

    /// <summary>Closes the curtain.</summary>
    public void OnCurtainFadeIn(List<object> args) => FadeInPlayer?.Play();

    /// <summary>Opens the curtain.</summary>
    public void OnCurtainFadeOut(List<object> args) => FadeOutPlayer?.Play();

    /// <summary>Makes the opening jump to its end.</summary>
    public void OnCurtainFadeInSkip(List<object> args) => FadeOutPlayer?.JumpToEnd();

    /// <summary>Makes the closing jump to its end.</summary>
    public void OnCurtainFadeOutSkip(List<object> args) => FadeInPlayer?.JumpToEnd();

    /// <remarks>When enabled: binds the four curtain events, waiting one frame first when the bus has not been injected yet.</remarks>
    protected override void OnEnable() => Bind(++enableCount).Forget();

    /// <remarks>When disabled: unbinds the four curtain events.</remarks>
    protected override void OnDisable()
    {
        enableCount++;
        if (!bound)
        {
            return;
        }
        bound = false;
        eventManager!.Unbind(EventEnum.Curtain_Fade_In, OnCurtainFadeIn);
        eventManager.Unbind(EventEnum.Curtain_Fade_Out, OnCurtainFadeOut);
        eventManager.Unbind(EventEnum.Curtain_Fade_Out_Skip, OnCurtainFadeOutSkip);
        eventManager.Unbind(EventEnum.Curtain_Fade_In_Skip, OnCurtainFadeInSkip);
    }

    // One frame's grace, not a loop: a bus still missing then binds nothing. A routine of an earlier enabling that
    // outlived its disabling does nothing.
    private async Task Bind(int enabling)
    {
        if (eventManager is null)
        {
            await FrameTask.NextFrame();
        }
        if (enabling != enableCount || !IsAlive || bound || eventManager is null)
        {
            return;
        }
        eventManager.Bind(EventEnum.Curtain_Fade_In, OnCurtainFadeIn);
        eventManager.Bind(EventEnum.Curtain_Fade_Out, OnCurtainFadeOut);
        eventManager.Bind(EventEnum.Curtain_Fade_Out_Skip, OnCurtainFadeOutSkip);
        eventManager.Bind(EventEnum.Curtain_Fade_In_Skip, OnCurtainFadeInSkip);
        bound = true;
    }
}
