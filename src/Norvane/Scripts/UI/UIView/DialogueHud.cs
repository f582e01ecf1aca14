using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIView;

/// <summary>What both dialogue views' heads-up controls do alike: the play mode's controls, the skip and auto toggles, the skip rule.</summary>
internal static class DialogueHud
{
    /// <summary>Normal play shows the buttons and toggles (gallery controls untouched), gallery play only the gallery controls; other modes change nothing.</summary>
    public static void SetPlayMode(Stage.PlayModes playMode, IEnumerable<Component> buttons, IEnumerable<Component> toggles, IEnumerable<Component> gallery)
    {
        switch (playMode)
        {
            case Stage.PlayModes.Normal:
                SetActive(buttons, true);
                SetActive(toggles, true);
                break;
            case Stage.PlayModes.Gallery:
                SetActive(buttons, false);
                SetActive(toggles, false);
                SetActive(gallery, true);
                break;
        }
    }

    public static void SetInteractable(Selectable? control, bool interactable)
    {
        if (control is not null)
        {
            control.Interactable = interactable;
        }
    }

    /// <summary>Switches the toggle off (its change handler runs when it was on).</summary>
    public static void SwitchOff(Toggle? toggle)
    {
        if (toggle is not null)
        {
            toggle.IsOn = false;
        }
    }

    /// <summary>Skipping is offered while the backlog is closed and either unread text may be skipped or the next step was read; nothing changes without a stage.</summary>
    public static void CheckSkipButtonState(Stage? stage, Toggle? skip, GameSettings settings)
    {
        if (stage is null || skip is null)
        {
            return;
        }
        var unseen = settings.PlayerSkipType.HasFlag(PlayerSkipType.UnseenText);
        skip.Interactable = !stage.HistoryState && (unseen || stage.NextProgramHasPassedThrough);
    }

    /// <summary>The skip toggle's change: the stage skips, without a step limit, while it is on.</summary>
    public static void OnSkipToggleChanged(Stage? stage, bool on)
    {
        if (stage is null)
        {
            return;
        }
        stage.SkipState = on;
        if (on)
        {
            stage.PlayerSkip(-1).Forget();
        }
    }

    /// <summary>The auto toggle's change: the stage plays by itself while it is on, started by the auto event.</summary>
    public static void OnAutoToggleChanged(Stage? stage, bool on, EventManager events)
    {
        if (stage is null)
        {
            return;
        }
        stage.AutoState = on;
        if (on)
        {
            events.Fire(EventEnum.Player_Auto_Start);
        }
    }

    /// <summary>The skip-stop panel's click: the stage stops skipping.</summary>
    public static void StopSkipping(Stage? stage)
    {
        if (stage is not null)
        {
            stage.SkipState = false;
        }
    }

    /// <summary>Adds (or removes) a dialogue view's handlers: the end of the performance, the choice request and its bus bindings.</summary>
    public static void Subscribe(bool add, StageManager stageManager, EventManager events, Action exitView,
        Func<List<BrisalNovel.BranchInfo>, CancellationTokenSource?, Task<int>> onChoices, IEnumerable<(EventEnum Id, Action<List<object>> Handler)> bindings)
    {
        if (add)
        {
            stageManager.OnPerformEnd += exitView;
            stageManager.OnChoices += onChoices;
        }
        else
        {
            stageManager.OnPerformEnd -= exitView;
            stageManager.OnChoices -= onChoices;
        }
        foreach (var (id, handler) in bindings)
        {
            if (add)
            {
                events.Bind(id, handler);
            }
            else
            {
                events.Unbind(id, handler);
            }
        }
    }

    private static void SetActive(IEnumerable<Component> controls, bool active)
    {
        foreach (var control in controls)
        {
            control.GameObject.SetActiveEx(active);
        }
    }
}
