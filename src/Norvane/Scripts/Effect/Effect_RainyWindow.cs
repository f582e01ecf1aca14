using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Effect;

/// <summary>The root of the rain-on-glass overlay: shows its drawing child while the visual-effects setting is on, and hides it while it is off.</summary>
[TemplateComponent]
public sealed class Effect_RainyWindow : Behaviour
{
    private const string TimeProperty = "_Time";

    private EventManager? eventManager;

    /// <summary>The child that draws the rain.</summary>
    public GameObject? RainyWindow { get; set; }

    /// <summary>The rain's material, this overlay's own copy, whose values the rain actions change.</summary>
    public Material? RainyWindowMaterial { get; private set; }

    /// <summary>Shows the rain.</summary>
    public void EnableVFX(List<object> args) => RainyWindow.SetActiveEx(true);

    /// <summary>Hides the rain.</summary>
    public void DisableVFX(List<object> args) => RainyWindow.SetActiveEx(false);

    /// <summary>Shows the rain exactly when the visual-effects setting is on; gives the setting.</summary>
    public bool VerifyDisplay()
    {
        var display = GameLifetimeScope.Instance?.GameSettings?.DisplayVFX ?? true;
        RainyWindow.SetActiveEx(display);
        return display;
    }

    /// <remarks>When the overlay is made: takes its own copy of the rain material and the event bus.</remarks>
    protected override void Awake()
    {
        if (RainyWindow?.GetComponent<Renderer>() is { } renderer)
        {
            RainyWindowMaterial = renderer.Material;
        }
        if (GameLifetimeScope.Instance?.Container.TryResolve<EventManager>(out var events) == true)
        {
            eventManager = events;
        }
    }

    /// <remarks>Each time the overlay is enabled: follows the visual-effects switch.</remarks>
    protected override void OnEnable()
    {
        eventManager?.Bind(EventEnum.DisplayVFX_On, EnableVFX);
        eventManager?.Bind(EventEnum.DisplayVFX_Off, DisableVFX);
        VerifyDisplay();
    }

    /// <remarks>Each time the overlay is disabled.</remarks>
    protected override void OnDisable()
    {
        eventManager?.Unbind(EventEnum.DisplayVFX_On, EnableVFX);
        eventManager?.Unbind(EventEnum.DisplayVFX_Off, DisableVFX);
    }

    /// <remarks>Each frame while the rain shows: the drops run on unscaled time.</remarks>
    protected override void Update()
    {
        if (RainyWindow is { ActiveInHierarchy: true })
        {
            RainyWindowMaterial?.SetFloat(TimeProperty, EngineHost.Clock.UnscaledTime);
        }
    }
}
