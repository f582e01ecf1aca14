/*
 * Gives callers typed access to one action map of a GameplayControls set and lets receivers hear
 * its nine actions. GameplayControls hands out a new GameplayActions value on each read of its
 * Gameplay property, but the struct holds just a reference, so the map, the actions and the
 * receiver list stay in the shared GameplayControls object. AddCallbacks, RemoveCallbacks and
 * SetCallbacks keep that list in step with the event subscriptions. They all go through the
 * private Route, which pairs each action with its receiver method and passes the pair on to the
 * static Route of GameplayControls.
 */
using Norvane.Engine.Input;

namespace Norvane.Scripts.Input;

public sealed partial class GameplayControls
{
    /// <summary>Receives every notification of the Gameplay map's actions, one operation per action.</summary>
    public interface IGameplayActions
    {
        /// <summary>
        /// The same method is attached to Started, Performed and Canceled, so a single key press
        /// can call it more than once; an implementation that must act once per press has to tell
        /// the notifications apart through the context. This holds for the other operations here
        /// too.
        /// </summary>
        void OnNextDialogue(InputAction.CallbackContext context);

        void OnPreviousDialogue(InputAction.CallbackContext context);

        void OnMenu(InputAction.CallbackContext context);

        void OnHideUI(InputAction.CallbackContext context);

        void OnScrollWheel(InputAction.CallbackContext context);

        void OnQuickSave(InputAction.CallbackContext context);

        void OnSkip(InputAction.CallbackContext context);

        void OnHistory(InputAction.CallbackContext context);

        void OnAutoPlay(InputAction.CallbackContext context);
    }

    /// <summary>A light view of the Gameplay map of a <see cref="GameplayControls"/> set.</summary>
    public readonly struct GameplayActions
    {
        /// <summary>
        /// Every member reads through this reference, so a default GameplayActions value, which
        /// holds null, throws as soon as it is used; get the view from GameplayControls.Gameplay.
        /// </summary>
        private readonly GameplayControls controls;

        public GameplayActions(GameplayControls controls)
        {
            this.controls = controls;
        }

        public InputAction NextDialogue => controls.gameplayNextDialogue;

        public InputAction PreviousDialogue => controls.gameplayPreviousDialogue;

        public InputAction Menu => controls.gameplayMenu;

        public InputAction HideUI => controls.gameplayHideUI;

        public InputAction ScrollWheel => controls.gameplayScrollWheel;

        public InputAction QuickSave => controls.gameplayQuickSave;

        public InputAction Skip => controls.gameplaySkip;

        public InputAction History => controls.gameplayHistory;

        public InputAction AutoPlay => controls.gameplayAutoPlay;

        public bool Enabled => Get().Enabled;

        /// <summary>
        /// Lets the view be passed wherever an InputActionMap is expected, without calling Get.
        /// </summary>
        public static implicit operator InputActionMap(GameplayActions actions) => actions.Get();

        public InputActionMap Get() => controls.gameplay;

        /// <summary>
        /// Switches this one map alone, whereas GameplayControls.Enable goes through the asset and
        /// switches all of them.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Subscribes the receiver to every notification of every action of the map; a null or known receiver is ignored.</summary>
        public void AddCallbacks(IGameplayActions? receiver)
        {
            // Without the Contains test a second add would subscribe the receiver twice: each
            // notification would arrive twice, and one RemoveCallbacks would take away just one of
            // the two subscriptions.
            if (receiver is null || controls.gameplayCallbacks.Contains(receiver))
            {
                return;
            }
            controls.gameplayCallbacks.Add(receiver);
            Route(receiver, true);
        }

        /// <summary>Unsubscribes a receiver added before and forgets it.</summary>
        public void RemoveCallbacks(IGameplayActions receiver)
        {
            // Remove returns false for a receiver that is not in the list, and then no event is
            // touched.
            if (controls.gameplayCallbacks.Remove(receiver))
            {
                Route(receiver, false);
            }
        }

        /// <summary>Replaces every receiver by the given one.</summary>
        public void SetCallbacks(IGameplayActions? receiver)
        {
            // Calls Route and not RemoveCallbacks, because removing from the list while this loop
            // enumerates it would throw InvalidOperationException.
            foreach (var known in controls.gameplayCallbacks)
            {
                Route(known, false);
            }
            // The list must be empty before AddCallbacks runs. If the new receiver was also an old
            // one and still listed, it would be taken for known and stay unsubscribed. With a null
            // receiver the map ends up with no receivers.
            controls.gameplayCallbacks.Clear();
            AddCallbacks(receiver);
        }

        /// <summary>
        /// Changes event subscriptions but not the list, so callers update the list themselves. An
        /// action added to the map needs a line here, or its receivers hear nothing of it.
        /// </summary>
        private void Route(IGameplayActions receiver, bool subscribe)
        {
            // The class name is needed because this struct's own Route hides the outer one. Each
            // call builds a new delegate from the method, yet unsubscribing works, since delegates
            // with the same target and method compare equal. Nine actions with three events each
            // make 27 subscriptions per receiver.
            GameplayControls.Route(controls.gameplayNextDialogue, receiver.OnNextDialogue, subscribe);
            GameplayControls.Route(controls.gameplayPreviousDialogue, receiver.OnPreviousDialogue, subscribe);
            GameplayControls.Route(controls.gameplayMenu, receiver.OnMenu, subscribe);
            GameplayControls.Route(controls.gameplayHideUI, receiver.OnHideUI, subscribe);
            GameplayControls.Route(controls.gameplayScrollWheel, receiver.OnScrollWheel, subscribe);
            GameplayControls.Route(controls.gameplayQuickSave, receiver.OnQuickSave, subscribe);
            GameplayControls.Route(controls.gameplaySkip, receiver.OnSkip, subscribe);
            GameplayControls.Route(controls.gameplayHistory, receiver.OnHistory, subscribe);
            GameplayControls.Route(controls.gameplayAutoPlay, receiver.OnAutoPlay, subscribe);
        }
    }
}
