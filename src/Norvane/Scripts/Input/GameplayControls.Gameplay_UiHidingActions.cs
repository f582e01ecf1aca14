using Norvane.Engine.Input;

namespace Norvane.Scripts.Input;

public sealed partial class GameplayControls
{
    /// <summary>Receives every notification of the Gameplay_UiHiding map's actions, one operation per action.</summary>
    public interface IGameplay_UiHidingActions
    {
        void OnRecoverUI(InputAction.CallbackContext context);
    }

    /// <summary>A light view of the Gameplay_UiHiding map of a <see cref="GameplayControls"/> set.</summary>
    public readonly struct Gameplay_UiHidingActions
    {
        private readonly GameplayControls controls;

        public Gameplay_UiHidingActions(GameplayControls controls)
        {
            this.controls = controls;
        }

        public InputAction RecoverUI => controls.gameplayUiHidingRecoverUI;

        public bool Enabled => Get().Enabled;

        public static implicit operator InputActionMap(Gameplay_UiHidingActions actions) => actions.Get();

        public InputActionMap Get() => controls.gameplayUiHiding;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Subscribes the receiver to every notification of every action of the map; a null or known receiver is ignored.</summary>
        public void AddCallbacks(IGameplay_UiHidingActions? receiver)
        {
            if (receiver is null || controls.gameplayUiHidingCallbacks.Contains(receiver))
            {
                return;
            }
            controls.gameplayUiHidingCallbacks.Add(receiver);
            Route(receiver, true);
        }

        /// <summary>Unsubscribes a receiver added before and forgets it.</summary>
        public void RemoveCallbacks(IGameplay_UiHidingActions receiver)
        {
            if (controls.gameplayUiHidingCallbacks.Remove(receiver))
            {
                Route(receiver, false);
            }
        }

        /// <summary>Replaces every receiver by the given one.</summary>
        public void SetCallbacks(IGameplay_UiHidingActions? receiver)
        {
            foreach (var known in controls.gameplayUiHidingCallbacks)
            {
                Route(known, false);
            }
            controls.gameplayUiHidingCallbacks.Clear();
            AddCallbacks(receiver);
        }

        private void Route(IGameplay_UiHidingActions receiver, bool subscribe)
        {
            GameplayControls.Route(controls.gameplayUiHidingRecoverUI, receiver.OnRecoverUI, subscribe);
        }
    }
}
