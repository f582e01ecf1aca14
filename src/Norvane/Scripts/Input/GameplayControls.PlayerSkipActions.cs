using Norvane.Engine.Input;

namespace Norvane.Scripts.Input;

public sealed partial class GameplayControls
{
    /// <summary>Receives every notification of the PlayerSkip map's actions, one operation per action.</summary>
    public interface IPlayerSkipActions
    {
        void OnKeyboardAnyKey(InputAction.CallbackContext context);

        void OnMousePress(InputAction.CallbackContext context);

        void OnLeftCtrlUp(InputAction.CallbackContext context);

        void OnController(InputAction.CallbackContext context);
    }

    /// <summary>A light view of the PlayerSkip map of a <see cref="GameplayControls"/> set.</summary>
    public readonly struct PlayerSkipActions
    {
        private readonly GameplayControls controls;

        public PlayerSkipActions(GameplayControls controls)
        {
            this.controls = controls;
        }

        public InputAction KeyboardAnyKey => controls.playerSkipKeyboardAnyKey;

        public InputAction MousePress => controls.playerSkipMousePress;

        public InputAction LeftCtrlUp => controls.playerSkipLeftCtrlUp;

        public InputAction Controller => controls.playerSkipController;

        public bool Enabled => Get().Enabled;

        public static implicit operator InputActionMap(PlayerSkipActions actions) => actions.Get();

        public InputActionMap Get() => controls.playerSkip;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Subscribes the receiver to every notification of every action of the map; a null or known receiver is ignored.</summary>
        public void AddCallbacks(IPlayerSkipActions? receiver)
        {
            if (receiver is null || controls.playerSkipCallbacks.Contains(receiver))
            {
                return;
            }
            controls.playerSkipCallbacks.Add(receiver);
            Route(receiver, true);
        }

        /// <summary>Unsubscribes a receiver added before and forgets it.</summary>
        public void RemoveCallbacks(IPlayerSkipActions receiver)
        {
            if (controls.playerSkipCallbacks.Remove(receiver))
            {
                Route(receiver, false);
            }
        }

        /// <summary>Replaces every receiver by the given one.</summary>
        public void SetCallbacks(IPlayerSkipActions? receiver)
        {
            foreach (var known in controls.playerSkipCallbacks)
            {
                Route(known, false);
            }
            controls.playerSkipCallbacks.Clear();
            AddCallbacks(receiver);
        }

        private void Route(IPlayerSkipActions receiver, bool subscribe)
        {
            GameplayControls.Route(controls.playerSkipKeyboardAnyKey, receiver.OnKeyboardAnyKey, subscribe);
            GameplayControls.Route(controls.playerSkipMousePress, receiver.OnMousePress, subscribe);
            GameplayControls.Route(controls.playerSkipLeftCtrlUp, receiver.OnLeftCtrlUp, subscribe);
            GameplayControls.Route(controls.playerSkipController, receiver.OnController, subscribe);
        }
    }
}
