using Norvane.Engine.Input;

namespace Norvane.Scripts.Input;

public sealed partial class GameplayControls
{
    /// <summary>Receives every notification of the GalleryGameplay map's actions, one operation per action.</summary>
    public interface IGalleryGameplayActions
    {
        void OnNextDialogue(InputAction.CallbackContext context);

        void OnExit(InputAction.CallbackContext context);

        void OnHideUI(InputAction.CallbackContext context);
    }

    /// <summary>A light view of the GalleryGameplay map of a <see cref="GameplayControls"/> set.</summary>
    public readonly struct GalleryGameplayActions
    {
        private readonly GameplayControls controls;

        public GalleryGameplayActions(GameplayControls controls)
        {
            this.controls = controls;
        }

        public InputAction NextDialogue => controls.galleryGameplayNextDialogue;

        public InputAction Exit => controls.galleryGameplayExit;

        public InputAction HideUI => controls.galleryGameplayHideUI;

        public bool Enabled => Get().Enabled;

        public static implicit operator InputActionMap(GalleryGameplayActions actions) => actions.Get();

        public InputActionMap Get() => controls.galleryGameplay;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Subscribes the receiver to every notification of every action of the map; a null or known receiver is ignored.</summary>
        public void AddCallbacks(IGalleryGameplayActions? receiver)
        {
            if (receiver is null || controls.galleryGameplayCallbacks.Contains(receiver))
            {
                return;
            }
            controls.galleryGameplayCallbacks.Add(receiver);
            Route(receiver, true);
        }

        /// <summary>Unsubscribes a receiver added before and forgets it.</summary>
        public void RemoveCallbacks(IGalleryGameplayActions receiver)
        {
            if (controls.galleryGameplayCallbacks.Remove(receiver))
            {
                Route(receiver, false);
            }
        }

        /// <summary>Replaces every receiver by the given one.</summary>
        public void SetCallbacks(IGalleryGameplayActions? receiver)
        {
            foreach (var known in controls.galleryGameplayCallbacks)
            {
                Route(known, false);
            }
            controls.galleryGameplayCallbacks.Clear();
            AddCallbacks(receiver);
        }

        private void Route(IGalleryGameplayActions receiver, bool subscribe)
        {
            GameplayControls.Route(controls.galleryGameplayNextDialogue, receiver.OnNextDialogue, subscribe);
            GameplayControls.Route(controls.galleryGameplayExit, receiver.OnExit, subscribe);
            GameplayControls.Route(controls.galleryGameplayHideUI, receiver.OnHideUI, subscribe);
        }
    }
}
