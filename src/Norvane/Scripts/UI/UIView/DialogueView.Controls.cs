using Norvane.Engine.Tweening;

namespace Norvane.Scripts.UI.UIView;

// The controls' input and the heads-up root's visibility, with the lock arguments of the four events.
public sealed partial class DialogueView
{
    private void DisableInput() => inputLock.Disable(Buttons, Toggles, skipToggle_ToggleEx, clickPanel_SimpleRaycast);

    private void RestoreInput() => inputLock.Restore(Buttons, Toggles, clickPanel_SimpleRaycast);

    private void OnInputDisabled(List<object> args)
    {
        if (DialogueView2.IsLockArgument(args))
        {
            inputEnableActionLock = true;
            DisableInput();
        }
        else if (!inputEnableActionLock)
        {
            DisableInput();
        }
    }

    private void OnInputEnabled(List<object> args)
    {
        if (CurrentStage is { SkipState: true })
        {
            return;
        }
        if (DialogueView2.IsLockArgument(args))
        {
            inputEnableActionLock = false;
            RestoreInput();
        }
        else if (!inputEnableActionLock)
        {
            RestoreInput();
        }
    }

    private void OnPlayerSkipBegin(List<object> args)
    {
        DisableInput();
        if (skipStopClickPanel_SimpleRaycast is not null)
        {
            skipStopClickPanel_SimpleRaycast.RaycastTarget = true;
        }
    }

    // The end of skipping gives the controls back even inside a screenplay's input lock.
    private void OnPlayerSkipStop(List<object> args)
    {
        RestoreInput();
        if (skipToggle_ToggleEx is not null)
        {
            skipToggle_ToggleEx.IsOn = false;
        }
        CheckSkipButtonState();
        if (skipStopClickPanel_SimpleRaycast is not null)
        {
            skipStopClickPanel_SimpleRaycast.RaycastTarget = false;
        }
    }

    private void OnHideAllUI(List<object> args)
    {
        if (DialogueView2.IsLockArgument(args))
        {
            uiDisplayActionLock = true;
            FadeRoot(0f);
        }
        else if (!uiDisplayActionLock)
        {
            FadeRoot(0f);
        }
    }

    private void OnRestoreAllUI(List<object> args)
    {
        if (DialogueView2.IsLockArgument(args))
        {
            uiDisplayActionLock = false;
            FadeRoot(1f);
        }
        else if (!uiDisplayActionLock)
        {
            FadeRoot(1f);
        }
    }

    // A new fade takes over from one still running, so a quick hide and restore end where the last one asked.
    private void FadeRoot(float alpha)
    {
        if (root is not { } group)
        {
            return;
        }
        rootFade?.Kill();
        rootFade = Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, FadeSeconds);
        group.Interactable = alpha > 0f;
    }
}
