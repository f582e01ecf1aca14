using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;

namespace Norvane.Scripts.Effect;

/// <summary>Sits on a screen fader's image and gives it the colours the fade-colour events ask for, keeping the earlier ones for rewinding.</summary>
public sealed class FaderColorChangeListener : Behaviour
{
    [Inject]
    private EventManager? eventManager = null;

    // Never cleared: it grows by one on every change and shrinks by one on every restore.
    private readonly Stack<Color> colorStack = new();
    private EventEnum boundEvent;
    private bool bound;
    private int enableCount;

    /// <summary>Which fader's colour events the listener follows.</summary>
    public enum FaderTypes
    {
        FadeInOut = 0,
        FadeDirectional = 1,
    }

    /// <summary>The fader's image whose colour changes (scene data).</summary>
    public Image? Image { get; set; }

    public FaderTypes FaderType { get; set; } = FaderTypes.FadeInOut;

    /// <summary>Item 0 a colour, item 1 the restore flag: a change keeps the present colour and takes the new one; a restore takes back the last one kept, if any.</summary>
    public void OnFadeColorChange(List<object> args)
    {
        if (Image is null)
        {
            return;
        }
        var restore = args.Count > 1 && args[1] is true;
        if (restore)
        {
            if (colorStack.TryPop(out var previous))
            {
                Image.Color = previous;
            }
        }
        else if (args.Count > 0 && args[0] is Color color)
        {
            colorStack.Push(Image.Color);
            Image.Color = color;
        }
    }

    /// <remarks>When enabled: waits frame by frame for the root scope, takes the bus from it if none was injected, and binds its fader's colour event.</remarks>
    protected override void OnEnable() => Bind(++enableCount).Forget();

    /// <remarks>When disabled: unbinds the colour event.</remarks>
    protected override void OnDisable()
    {
        enableCount++;
        if (bound)
        {
            bound = false;
            eventManager?.Unbind(boundEvent, OnFadeColorChange);
        }
    }

    // A routine of an earlier enabling that outlived its disabling does nothing.
    private async Task Bind(int enabling)
    {
        while (GameLifetimeScope.Instance is null)
        {
            await FrameTask.NextFrame();
            if (enabling != enableCount || !IsAlive)
            {
                return;
            }
        }
        if (enabling != enableCount || !IsAlive || bound)
        {
            return;
        }
        eventManager ??= GameLifetimeScope.Instance.Container.Resolve<EventManager>();
        boundEvent = FaderType == FaderTypes.FadeDirectional ? EventEnum.Fade_Direction_Color_Change : EventEnum.Fade_Color_Change;
        eventManager.Bind(boundEvent, OnFadeColorChange);
        bound = true;
    }
}
