using Norvane.Engine.Tweening;
using Norvane.Scripts.UI.Common;

namespace Norvane.Scripts.UI.UIView;

// The controls' input and the heads-up root's visibility: the snapshots of the interactable flags taken while input
// is off, and the lock arguments of the hide, restore, disable and enable events.
public sealed partial class DialogueView2
{
    // Only a boolean true or the text "true" (screenplay event actions pass text) asks for the lock.
    internal static bool IsLockArgument(List<object>? args) => args is { Count: > 0 } && args[0] switch
    {
        bool flag => flag,
        string text => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    private void OnInputDisabled(List<object> args)
    {
        if (IsLockArgument(args))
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
        var stage = CurrentStage;
        if (stage is null || stage.SkipState)
        {
            return;
        }
        if (IsLockArgument(args))
        {
            inputEnableActionLock = false;
            RestoreInput();
        }
        else if (!inputEnableActionLock)
        {
            RestoreInput();
        }
    }

    private void DisableInput() => inputLock.Disable(Buttons, Toggles, SkipToggle_ToggleEx, clickPanel_SimpleRaycast);

    private void RestoreInput() => inputLock.Restore(Buttons, Toggles, clickPanel_SimpleRaycast);

    private void HideRootNode(List<object>? args)
    {
        if (IsLockArgument(args))
        {
            uiDisplayActionLock = true;
            FadeRoot(0f);
            FadeEndingRoot(0f);
        }
        else if (!uiDisplayActionLock)
        {
            FadeRoot(0f);
        }
    }

    private void ShowRootNode(List<object>? args)
    {
        if (IsLockArgument(args))
        {
            uiDisplayActionLock = false;
            FadeRoot(1f);
            FadeEndingRoot(1f);
        }
        else if (!uiDisplayActionLock)
        {
            FadeRoot(1f);
        }
    }

    // A new fade takes over from one still running, so a quick hide and restore end where the last one asked.
    private void FadeRoot(float alpha)
    {
        if (root is null)
        {
            return;
        }
        rootFade?.Kill();
        var group = root;
        rootFade = Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, RootFadeSeconds);
        group.Interactable = alpha > 0f;
    }
}
