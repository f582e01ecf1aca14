using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Injection;
using Norvane.Engine.Input;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Module.Event;

namespace Norvane.Scripts.Input;

/// <summary>Decides which input map is live: a stack of maps whose top is enabled alone, the input lock, and the UI map's routing to the navigation target.</summary>
public sealed class GameplayControlsManager : IInitializable
{
    // A stick or key must be pushed nearly all the way for a navigation step.
    private const float NavigateThreshold = 0.9f;

    private readonly EventManager eventManager;
    private readonly Stack<InputActionMap> inputActionMapsStack = new();
    private readonly List<(Vector2 Vector, int Frame)> delayedNavigation = new();
    private GameplayControls? gameplayControls;
    private IUINavigate? uiNavigate;
    private bool inputEnableActionLock;

    public GameplayControlsManager(EventManager eventManager)
    {
        this.eventManager = eventManager;
    }

    /// <summary>The game's action set, read from the built-in resources on first use.</summary>
    public GameplayControls GameplayControls => gameplayControls ??= GameplayControls.Load();

    /// <summary>The stacked maps, top first; the top is the map in force.</summary>
    public IReadOnlyCollection<InputActionMap> InputActionMapsStack => inputActionMapsStack;

    /// <summary>False while input is disabled through the event bus.</summary>
    public bool InputEnabled { get; private set; } = true;

    /// <summary>Binds the skip and input events and routes the UI map's actions to the navigation target.</summary>
    /// <remarks>Runs once when the root scope is built.</remarks>
    public void Initialize()
    {
        eventManager.Bind(EventEnum.Player_Skip_Begin, OnPlayerSkipBegin);
        eventManager.Bind(EventEnum.Player_Skip_Stop, OnPlayerSkipStop);
        eventManager.Bind(EventEnum.Input_Enabled, Restore);
        eventManager.Bind(EventEnum.Input_Disabled, DisableAll);
        var ui = GameplayControls.UI;
        ui.Navigate.Performed += OnUINavigate;
        ui.Submit.Performed += OnUISubmit;
        ui.Cancel.Performed += OnUICancel;
        ui.NavigateHold.Performed += OnUINavigateHold;
        ui.NavigateRelease.Performed += OnUINavigateRelease;
        ui.ScrollWheel.Performed += OnUIScroll;
        // The interface's event system moves, submits and cancels the selection with the same map's actions.
        if (EventSystem.Current is { } events)
        {
            events.MoveAction = ui.Navigate;
            events.SubmitAction = ui.Submit;
            events.CancelAction = ui.Cancel;
        }
        EngineHost.Loop.Add(FramePhase.Update, DeliverDelayedNavigation);
    }

    /// <summary>Makes the map the only enabled one and the top of the stack, dropping anything above an earlier copy of it.</summary>
    public void EnableAndDisableOthers(InputActionMap map)
    {
        GameplayControls.Disable();
        foreach (var candidate in GameplayControls.Asset.ActionMaps)
        {
            if (candidate == map)
            {
                candidate.Enable();
                break;
            }
        }
        if (inputActionMapsStack.Contains(map))
        {
            while (inputActionMapsStack.Pop() != map)
            {
            }
        }
        inputActionMapsStack.Push(map);
    }

    /// <summary>Returns to the map below the top; with fewer than two stacked maps it does nothing.</summary>
    public void BackToPrevious()
    {
        if (inputActionMapsStack.Count <= 1)
        {
            return;
        }
        inputActionMapsStack.Pop();
        EnableAndDisableOthers(inputActionMapsStack.Peek());
    }

    /// <summary>Empties the stack; enabled maps stay enabled.</summary>
    public void ClearStack() => inputActionMapsStack.Clear();

    /// <summary>Clears the interface's selection, makes the view the navigation target and switches to the UI map.</summary>
    public void RegisterNavigateUI(IUINavigate view)
    {
        // A selection left by the view before (a pressed menu entry) would keep the new target's first navigation from selecting.
        EventSystem.Current?.SetSelectedGameObject(null);
        EnableAndDisableOthers(GameplayControls.UI);
        uiNavigate = view;
        view.CancelExecuted = false;
    }

    /// <summary>Disables every map; a true first argument locks input off until an enable request with true.</summary>
    public void DisableAll(List<object>? args = null)
    {
        if (!InputEnabled)
        {
            return;
        }
        if (IsTrueRequest(args))
        {
            inputEnableActionLock = true;
        }
        GameplayControls.Disable();
        InputEnabled = false;
    }

    /// <summary>Re-enables the map on top of the stack, unless input is locked and the first argument is not true.</summary>
    public void Restore(List<object>? args = null)
    {
        if (InputEnabled)
        {
            return;
        }
        if (IsTrueRequest(args))
        {
            inputEnableActionLock = false;
        }
        else if (inputEnableActionLock)
        {
            return;
        }
        if (inputActionMapsStack.Count == 0)
        {
            return;
        }
        EnableAndDisableOthers(inputActionMapsStack.Peek());
        InputEnabled = true;
    }

    // Event actions pass their arguments as text, so "true" in any case counts; anything else is no request.
    private static bool IsTrueRequest(List<object>? args) => args is { Count: > 0 } && args[0] switch
    {
        bool flag => flag,
        string text => string.Equals(text.Trim(), "true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    private void OnPlayerSkipBegin(List<object> args) => EnableAndDisableOthers(GameplayControls.PlayerSkip);

    // A skip that ends while input is off (a screenplay's lock) leaves the maps off too; the enable request brings back the top one.
    private void OnPlayerSkipStop(List<object> args)
    {
        BackToPrevious();
        if (!InputEnabled)
        {
            GameplayControls.Disable();
        }
    }

    private bool Routed => uiNavigate is not null && InputEnabled;

    private static bool FarEnough(Vector2 v) => MathF.Abs(v.X) >= NavigateThreshold || MathF.Abs(v.Y) >= NavigateThreshold;

    private void OnUINavigate(InputAction.CallbackContext context)
    {
        if (!Routed)
        {
            return;
        }
        var vector = context.ReadValue<Vector2>();
        if (FarEnough(vector))
        {
            delayedNavigation.Add((vector, EngineHost.Clock.FrameCount + 1));
        }
    }

    /// <remarks>Runs in the update phase of every frame: hands over the navigation steps delayed from the frame before.</remarks>
    private void DeliverDelayedNavigation()
    {
        var frame = EngineHost.Clock.FrameCount;
        for (var i = 0; i < delayedNavigation.Count;)
        {
            var (vector, due) = delayedNavigation[i];
            if (due > frame)
            {
                i++;
                continue;
            }
            delayedNavigation.RemoveAt(i);
            uiNavigate?.OnUINavigate(vector);
        }
    }

    private void OnUINavigateHold(InputAction.CallbackContext context)
    {
        if (!Routed)
        {
            return;
        }
        var vector = context.ReadValue<Vector2>();
        if (FarEnough(vector))
        {
            uiNavigate!.OnUINavigateHold(vector);
        }
    }

    private void OnUINavigateRelease(InputAction.CallbackContext context)
    {
        if (Routed)
        {
            uiNavigate!.OnUINavigateRelease();
        }
    }

    private void OnUISubmit(InputAction.CallbackContext context)
    {
        if (Routed)
        {
            uiNavigate!.OnUISubmit();
        }
    }

    private void OnUICancel(InputAction.CallbackContext context)
    {
        if (Routed && !uiNavigate!.CancelExecuted)
        {
            uiNavigate.CancelExecuted = true;
            uiNavigate.OnUICancel();
        }
    }

    private void OnUIScroll(InputAction.CallbackContext context)
    {
        if (Routed)
        {
            uiNavigate!.OnUIScroll(context.ReadValue<Vector2>());
        }
    }
}
