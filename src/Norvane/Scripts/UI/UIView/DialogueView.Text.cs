using BrisalNovel.Actions.Flow;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIView;

// The text box: a line put in place in its node (ADV box with name and avatar frame, or NVL page) and revealed by one
// tween of its visible characters.
public sealed partial class DialogueView
{
    /// <summary>Reveals the text of the line, appended to what is shown with <paramref name="append"/>; ends when the reveal ends.</summary>
    /// <remarks>Cancelling the source shows the whole text at once and ends the wait; a null line completes at once.</remarks>
    public Task PlayDialogueAction(DialogueAction? action, string content, CancellationTokenSource? cts, bool append)
    {
        if (action is null)
        {
            return Task.CompletedTask;
        }
        var length = UIUtility.GetTextLengthWithoutTags(content);
        var languageFactor = (GameInternalSettings.Instance ?? throw new InvalidOperationException("The built-in GameInternalSettings are missing."))
            .LanguageDurationPerChar[Settings.LanguageEnum];
        var perChar = action.TypingMode == DialogueAction.TypingModes.OverTime ? action.DurationPerChar : 0f;
        if (textTweener is { IsActive: true, IsPlaying: true })
        {
            textTweener.Kill();
        }
        var duration = languageFactor * (perChar * length);
        var target = TextOf(action.DisplayMode);
        int end;
        if (append)
        {
            end = length + target.MaxVisibleCharacters;
        }
        else
        {
            target.MaxVisibleCharacters = 0;
            end = length;
        }
        textTweener = Tween.To(() => target.MaxVisibleCharacters, v => target.MaxVisibleCharacters = v, end, duration).SetEase(action.Ease);
        SetContentAndName(action, content, false, append, false, null, false);
        return textTweener.ToTask(cts?.Token ?? CancellationToken.None);
    }

    /// <summary>Shows the text of the line fully at once; the same line again changes nothing unless <paramref name="force"/>.</summary>
    public void FastForwardDialogueAction(DialogueAction? action, string content, bool append, bool force) =>
        SetContentAndName(action, content, true, append, false, null, force);

    /// <summary>Shows the text (the parts of the line still shown, joined) fully, in place of what is shown.</summary>
    public void RewindDialogueAction(DialogueAction? action, string content) =>
        SetContentAndName(action, content, true, false, true, null, false);

    /// <summary>The removed line goes: shows the whole text of the line now current, fully.</summary>
    public void RewindToPreviousDialogueAction(DialogueAction? removed, DialogueAction? current) =>
        SetContentAndName(current, current?.LanguageId.ToLanguage() ?? "", true, false, true, removed, false);

    private Text TextOf(DialogueAction.DisplayModes displayMode) => displayMode switch
    {
        DialogueAction.DisplayModes.Nvl => nvlContentText,
        DialogueAction.DisplayModes.Avg => contentText,
        _ => throw new ArgumentOutOfRangeException(nameof(displayMode), displayMode, null),
    } ?? throw new InvalidOperationException($"The older dialogue view has no text for the display mode {displayMode}.");

    private void SetContentAndName(DialogueAction? action, string content, bool setMaxVisibleCharacters, bool append, bool rewind,
        DialogueAction? rewindRemovedAction, bool force)
    {
        if (action is null || (!force && action == actionCache && !append && !rewind))
        {
            return;
        }
        ChoicesObject.SetActiveEx(false);
        if (avgFadeTweener is { IsActive: true, IsPlaying: true })
        {
            avgFadeTweener.Complete();
        }
        if (nvlFadeTweener is { IsActive: true, IsPlaying: true })
        {
            nvlFadeTweener.Complete();
        }
        var target = TextOf(action.DisplayMode);
        switch (action.DisplayMode)
        {
            case DialogueAction.DisplayModes.Nvl:
                nvlFadeTweener = DialogueItem.SwitchNode(avgTextNode_CanvasGroup, nvlTextNode_CanvasGroup) ?? nvlFadeTweener;
                if (!rewind)
                {
                    if (action.LayoutData.Enabled)
                    {
                        RefreshLayout(action.LayoutData, action.DisplayMode);
                    }
                }
                else if (rewindRemovedAction?.PreviousLayoutData is { } previous)
                {
                    RefreshLayout(previous, action.DisplayMode);
                }
                break;
            case DialogueAction.DisplayModes.Avg:
                avgFadeTweener = DialogueItem.SwitchNode(nvlTextNode_CanvasGroup, avgTextNode_CanvasGroup) ?? avgFadeTweener;
                if (nameText is not null)
                {
                    nameText.Value = DialogueItem.SpeakerName(action, CurrentStage);
                }
                avgDialogueItem?.UpdateModes(action, rewind, rewindRemovedAction);
                break;
        }
        DialogueItem.PutText(target, content, append, setMaxVisibleCharacters);
        actionCache = action;
    }
}
