/*
 * Gives typed access to the twelve actions of the UI map and connects receivers to them. Each
 * UIActions value wraps a reference to its GameplayControls, which owns the map, the actions and
 * the list of receivers, so views taken at different times from the same set see the same
 * receivers. A receiver enters through AddCallbacks or SetCallbacks, is recorded in the list, and
 * is then tied by Route to the events of every action. Adding a receiver does not enable the map;
 * that takes a separate call to Enable.
 */
using Norvane.Engine.Input;

namespace Norvane.Scripts.Input;

public sealed partial class GameplayControls
{
    /// <summary>Receives every notification of the UI map's actions, one operation per action.</summary>
    public interface IUIActions
    {
        /// <summary>
        /// Route attaches this method to all three events of the action, so it is also called when
        /// the input starts and when it is canceled, not just when it is performed.
        /// </summary>
        void OnNavigate(InputAction.CallbackContext context);

        void OnSubmit(InputAction.CallbackContext context);

        void OnCancel(InputAction.CallbackContext context);

        void OnPoint(InputAction.CallbackContext context);

        void OnClick(InputAction.CallbackContext context);

        void OnScrollWheel(InputAction.CallbackContext context);

        void OnMiddleClick(InputAction.CallbackContext context);

        void OnRightClick(InputAction.CallbackContext context);

        void OnTrackedDevicePosition(InputAction.CallbackContext context);

        void OnTrackedDeviceOrientation(InputAction.CallbackContext context);

        /// <summary>
        /// In GameplayControlsDefinition this action has the same keyboard, stick and d-pad
        /// controls as Navigate and NavigateRelease. The three differ in their interactions, so
        /// holding W concerns all of them, and a receiver has to expect calls to several of these
        /// methods for one key.
        /// </summary>
        void OnNavigateHold(InputAction.CallbackContext context);

        void OnNavigateRelease(InputAction.CallbackContext context);
    }

    /// <summary>A light view of the UI map of a <see cref="GameplayControls"/> set.</summary>
    public readonly struct UIActions
    {
        /// <summary>
        /// Null in a default UIActions value, on which any member would throw; copies of a valid
        /// view are cheap and act on the same set.
        /// </summary>
        private readonly GameplayControls controls;

        public UIActions(GameplayControls controls)
        {
            this.controls = controls;
        }

        public InputAction Navigate => controls.uiNavigate;

        public InputAction Submit => controls.uiSubmit;

        public InputAction Cancel => controls.uiCancel;

        public InputAction Point => controls.uiPoint;

        public InputAction Click => controls.uiClick;

        /// <summary>
        /// Despite the name, the definition in GameplayControlsDefinition binds this action to the
        /// gamepad's right stick and not to the mouse wheel; the wheel is bound to the ScrollWheel
        /// action of the Gameplay map.
        /// </summary>
        public InputAction ScrollWheel => controls.uiScrollWheel;

        public InputAction MiddleClick => controls.uiMiddleClick;

        public InputAction RightClick => controls.uiRightClick;

        /// <summary>
        /// Its single binding in GameplayControlsDefinition is a tracked controller's position, and
        /// TrackedDeviceOrientation likewise has just the rotation.
        /// </summary>
        public InputAction TrackedDevicePosition => controls.uiTrackedDevicePosition;

        public InputAction TrackedDeviceOrientation => controls.uiTrackedDeviceOrientation;

        public InputAction NavigateHold => controls.uiNavigateHold;

        public InputAction NavigateRelease => controls.uiNavigateRelease;

        /// <summary>
        /// Asks the map on each read, so it also reflects a change made through
        /// GameplayControls.Enable or Disable.
        /// </summary>
        public bool Enabled => Get().Enabled;

        public static implicit operator InputActionMap(UIActions actions) => actions.Get();

        public InputActionMap Get() => controls.ui;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Subscribes the receiver to every notification of every action of the map; a null or known receiver is ignored.</summary>
        public void AddCallbacks(IUIActions? receiver)
        {
            // The list is the record of who is subscribed. Testing it first keeps each receiver at
            // one subscription per event, which a single RemoveCallbacks can fully undo.
            if (receiver is null || controls.uiCallbacks.Contains(receiver))
            {
                return;
            }
            controls.uiCallbacks.Add(receiver);
            Route(receiver, true);
        }

        /// <summary>Unsubscribes a receiver added before and forgets it.</summary>
        public void RemoveCallbacks(IUIActions receiver)
        {
            // The unsubscription depends on the result of Remove, so removing the same receiver a
            // second time does nothing.
            if (controls.uiCallbacks.Remove(receiver))
            {
                Route(receiver, false);
            }
        }

        /// <summary>Replaces every receiver by the given one.</summary>
        public void SetCallbacks(IUIActions? receiver)
        {
            // Only the events change inside the loop; the list stays untouched until the loop
            // ends, because changing it during enumeration would throw.
            foreach (var known in controls.uiCallbacks)
            {
                Route(known, false);
            }
            // Clearing comes before AddCallbacks so that a receiver which was already listed is
            // subscribed again and not skipped as known.
            controls.uiCallbacks.Clear();
            AddCallbacks(receiver);
        }

        /// <summary>
        /// Serves both directions, so the pairs of action and method cannot differ between
        /// subscribing and unsubscribing. It leaves uiCallbacks alone; the callers maintain it.
        /// </summary>
        private void Route(IUIActions receiver, bool subscribe)
        {
            // Twelve actions with three events each give 36 subscriptions per receiver. Passing
            // false removes the same 36, because a delegate made anew from the same receiver and
            // method equals the earlier one.
            GameplayControls.Route(controls.uiNavigate, receiver.OnNavigate, subscribe);
            GameplayControls.Route(controls.uiSubmit, receiver.OnSubmit, subscribe);
            GameplayControls.Route(controls.uiCancel, receiver.OnCancel, subscribe);
            GameplayControls.Route(controls.uiPoint, receiver.OnPoint, subscribe);
            GameplayControls.Route(controls.uiClick, receiver.OnClick, subscribe);
            GameplayControls.Route(controls.uiScrollWheel, receiver.OnScrollWheel, subscribe);
            GameplayControls.Route(controls.uiMiddleClick, receiver.OnMiddleClick, subscribe);
            GameplayControls.Route(controls.uiRightClick, receiver.OnRightClick, subscribe);
            GameplayControls.Route(controls.uiTrackedDevicePosition, receiver.OnTrackedDevicePosition, subscribe);
            GameplayControls.Route(controls.uiTrackedDeviceOrientation, receiver.OnTrackedDeviceOrientation, subscribe);
            GameplayControls.Route(controls.uiNavigateHold, receiver.OnNavigateHold, subscribe);
            GameplayControls.Route(controls.uiNavigateRelease, receiver.OnNavigateRelease, subscribe);
        }
    }
}
