using BrisalNovel;
using BrisalNovel.Actions.Flow;
using Norvane.Engine;
using Norvane.Engine.Audio;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.Text;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Utilities;
using AvatarType = BrisalNovel.DialogueAvatarType;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>
/// The dialogue box: shows one line at a time, in the box at the bottom (with name plate and, for the player's own
/// lines, a blinking framed avatar) or over the whole screen, revealing its text character by character.
/// </summary>
/// <remarks>Frame thread only; the dialogue view forwards the dialogue line's calls to it and resets it with itself.</remarks>
public sealed class DialogueItem : UIItemPresenter, IFixedTickable
{
    private const float NodeFadeSeconds = 0.5f;
    private const float PauseSeconds = 1f;
    private const float HonkFadeSeconds = 0.2f;

    private readonly StageManager stageManager;
    private readonly AudioManager audioManager;
    private readonly Stack<DialogueAvatar> dialogueAvatarStack = new();

    [UIFieldInit("AvgNode")]
    private CanvasGroup? avgNode = null;

    [UIFieldInit("NvlNode")]
    private CanvasGroup? nvlNode_CanvasGroup = null;

    [UIFieldInit("Avg_FpvPanel")]
    private Image? avg_FpvPanel = null;

    [UIFieldInit("Avg_NormalPanel")]
    private Image? avg_NormalPanel = null;

    [UIFieldInit("FpvContentText")]
    private Text? fpvContentText = null;

    [UIFieldInit("FpvNameText")]
    private Text? fpvNameText = null;

    [UIFieldInit("FpvAvatar")]
    private Image? fpvAvatar = null;

    [UIFieldInit("NormalContentText")]
    private Text? normalContentText = null;

    [UIFieldInit("NormalNameText")]
    private Text? normalNameText = null;

    [UIFieldInit("NvlContentText")]
    private Text? nvlContentText = null;

    [UIFieldInit("NamePaper")]
    private Image? namePaper = null;

    private GameSettings? gameSettings;
    private Tweener<int>? textTweener;
    private DialogueAction? actionCache;
    private Tweener<float>? avgFadeTweener;
    private Tweener<float>? nvlFadeTweener;
    private DialogueAvatar? dialogueAvatar;
    private bool winkEnabled;
    private float winkCurElapsedTime;
    private float winkNextElapseTime;
    private float winkingTime;
    private bool eyesClosed;
    private bool dumbness;
    private string? avatarSprite;
    private AudioSource? speakHonkAudioSource;
    private Tweener<float>? honkFadeTweener;
    private bool cancelHonkFade;

    // Bumped by every reveal, rewind, fast-forward and reset: a pause continuation of an older reveal then stays quiet.
    private int revealVersion;

    /// <summary>Made by the item's scope with the story and audio services.</summary>
    public DialogueItem(StageManager stageManager, AudioManager audioManager)
    {
        this.stageManager = stageManager;
        this.audioManager = audioManager;
    }

    /// <summary>The text of the full-screen page; a line reads its alignment before it changes it.</summary>
    public Text? NvlContentText => nvlContentText;

    /// <summary>The reveal under way, or the last one; none before the first line.</summary>
    public Tween? TextTweener => textTweener;

    /// <summary>The line shown last.</summary>
    public DialogueAction? ActionCache => actionCache;

    /// <summary>The catalogue name of the sprite the avatar shows now; none while the avatar is hidden.</summary>
    public string? AvatarSprite => avatarSprite;

    private Stage? CurrentStage => stageManager.CurrentStage;

    private GameSettings Settings => gameSettings ?? GameLifetimeScope.Instance?.GameSettings
        ?? throw new InvalidOperationException("The dialogue box runs before the settings file was read.");

    /// <remarks>When the item's scope is built, before its fields are bound: takes the settings record.</remarks>
    public override void Initialize()
    {
        base.Initialize();
        gameSettings = GameLifetimeScope.Instance?.GameSettings;
    }

    /// <summary>Reveals a text part of the line; the task ends when the reveal ends (with a pause mark, when the part before it is shown).</summary>
    /// <remarks>Cancelling the source shows the reveal's end at once; a source cancelled already also ends the task as cancelled.</remarks>
    public Task PlayDialogueAction(DialogueAction? action, string content, CancellationTokenSource? cts, bool append)
    {
        if (action is null)
        {
            return Task.CompletedTask;
        }
        if (textTweener is { IsActive: true, IsPlaying: true })
        {
            textTweener.Kill();
        }
        var version = ++revealVersion;

        // The reveal counts visible characters only, so it stops at the mark whatever tags come before it and ends
        // on the part's own last character (an appended part after it starts hidden). Its time counts every mark as
        // one character: the beat after the pause.
        var visible = UIUtility.GetTextWithoutTags(content);
        var pauseIndex = visible.IndexOf('|');
        var length = visible.Length - visible.Count(c => c == '|');
        var languageFactor = (GameInternalSettings.Instance ?? throw new InvalidOperationException("The built-in GameInternalSettings are missing."))
            .LanguageDurationPerChar[Settings.LanguageEnum];
        var perChar = action.TypingMode == DialogueAction.TypingModes.OverTime ? action.DurationPerChar : 0f;
        var total = languageFactor * (perChar * visible.Length);

        var target = RevealTarget(action);
        if (!append)
        {
            target.MaxVisibleCharacters = 0;
        }
        var start = target.MaxVisibleCharacters;
        var reveal = new Reveal();
        if (pauseIndex < 0)
        {
            textTweener = Tween.To(() => target.MaxVisibleCharacters, v => target.MaxVisibleCharacters = v, start + length, total).SetEase(action.Ease);
        }
        else
        {
            var first = languageFactor * (perChar * pauseIndex);
            var rest = total - first;
            textTweener = Tween.To(() => target.MaxVisibleCharacters, v => target.MaxVisibleCharacters = v, start + pauseIndex, first).SetEase(action.Ease);
            reveal.Continuation = () => ContinueAfterPause(version, target, start + length, rest).Forget();
        }

        SetContentAndName(action, content, false, append, false, null, false);

        if (Settings.SpeakHonkOn && CurrentStage is not { SkipState: true } && IsCharacter(action))
        {
            reveal.Honk = true;
            PlaySpeakHonk(reveal).Forget();
        }
        textTweener.OnComplete(() =>
        {
            reveal.Continuation?.Invoke();
            if (reveal.Honk)
            {
                OnTextTweenerComplete(reveal);
            }
        });
        return textTweener.ToTask(cts?.Token ?? CancellationToken.None);
    }

    /// <summary>Shows the part fully at once; a running reveal and the speaking sound are left alone.</summary>
    public void FastForwardDialogueAction(DialogueAction? action, string content, bool append, bool force)
    {
        revealVersion++;
        SetContentAndName(action, content, true, append, false, null, force);
    }

    /// <summary>Shows the text (the parts of the line still shown, joined) fully, in place of what is shown.</summary>
    public void RewindDialogueAction(DialogueAction? action, string content)
    {
        revealVersion++;
        SetContentAndName(action, content, true, false, true, null, false);
    }

    /// <summary>The removed line goes: shows the whole text of the line now current, fully; with no line left the box is emptied.</summary>
    public void RewindToPreviousDialogueAction(DialogueAction? remove, DialogueAction? current)
    {
        if (current is null)
        {
            Reset();
            return;
        }
        revealVersion++;
        SetContentAndName(current, current.LanguageId.ToLanguage(), true, false, true, remove, false);
    }

    /// <summary>Activates both the box and the page (the choice list shows over them).</summary>
    public void ShowAllNode()
    {
        avgNode?.GameObject.SetActive(true);
        nvlNode_CanvasGroup?.GameObject.SetActive(true);
    }

    /// <summary>Deactivates both the box and the page.</summary>
    public void HideAllNode()
    {
        avgNode?.GameObject.SetActive(false);
        nvlNode_CanvasGroup?.GameObject.SetActive(false);
    }

    /// <summary>Empties the box: no line, empty texts, no avatar and an empty avatar stack.</summary>
    public void Reset()
    {
        revealVersion++;
        actionCache = null;
        foreach (var text in new[] { fpvContentText, normalContentText, nvlContentText, fpvNameText, normalNameText })
        {
            if (text is not null)
            {
                text.Value = "";
            }
        }
        ResetAvatar();
        dialogueAvatarStack.Clear();
    }

    /// <remarks>On every fixed step of the frame loop while the item lives: the avatar blinks.</remarks>
    public void FixedTick() => Wink(EngineHost.Clock.FixedDeltaTime);

    /// <summary>Whether a character speaks the line: a referenced character, or a speaker name.</summary>
    public static bool IsCharacter(DialogueAction? action) =>
        action is not null && ((action.ReferenceCharacter && action.Character is not null) || action.SpeakerNameId > 0);

    /// <summary>Whether the line is the player's own: its speaker's name id (not an override of it) is the stage's own speaker id.</summary>
    public bool IsFpv(DialogueAction? action)
    {
        if (action is null || CurrentStage is not { } stage)
        {
            return false;
        }
        var nameId = action.ReferenceCharacter && action.Character is not null ? action.Character.NameId : action.SpeakerNameId;
        return nameId == stage.SelfSpeakerLanguageId;
    }

    /// <summary>Whether the line shows an avatar: the player's own line with an enabled avatar override that has something to show.</summary>
    public bool HasAvatar(DialogueAction? action)
    {
        if (action is null || !IsFpv(action) || !action.AvatarRefData.Enabled)
        {
            return false;
        }
        return action.AvatarRefData.Type switch
        {
            AvatarType.Normal => !string.IsNullOrEmpty(action.AvatarRefData.Sprite),
            AvatarType.XOE => true,
            _ => false,
        };
    }

    /// <summary>Brings the node of the display mode in use to the front: the other goes transparent, this one fades in the first time.</summary>
    public void RefreshNodeDisplay(DialogueAction.DisplayModes displayMode)
    {
        switch (displayMode)
        {
            case DialogueAction.DisplayModes.Nvl:
                nvlFadeTweener = SwitchNode(avgNode, nvlNode_CanvasGroup) ?? nvlFadeTweener;
                break;
            case DialogueAction.DisplayModes.Avg:
                avgFadeTweener = SwitchNode(nvlNode_CanvasGroup, avgNode) ?? avgFadeTweener;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(displayMode), displayMode, null);
        }
    }

    /// <summary>Gives the full-screen text the layout's alignment; the box has no layout of its own.</summary>
    public void RefreshLayout(DialogueLayoutData layout, DialogueAction.DisplayModes displayModes)
    {
        switch (displayModes)
        {
            case DialogueAction.DisplayModes.Avg:
                break;
            case DialogueAction.DisplayModes.Nvl:
                if (nvlContentText is not null)
                {
                    nvlContentText.HorizontalAlignment = layout.NvlHorizontalAlignment;
                    nvlContentText.VerticalAlignment = layout.NvlVerticalAlignment;
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(displayModes), displayModes, null);
        }
    }

    /// <summary>Puts the text part, the name, the node, the layout and the avatar of the line in place.</summary>
    /// <remarks>The same line again without append, rewind or force changes nothing.</remarks>
    private void SetContentAndName(DialogueAction? action, string content, bool setMaxVisibleCharacters, bool append, bool rewind,
        DialogueAction? rewindRemovedAction, bool force)
    {
        if (action is null)
        {
            return;
        }
        if (!force && action == actionCache && !append && !rewind)
        {
            return;
        }
        content = UIUtility.WithoutPauseChars(content);
        if (avgFadeTweener is { IsActive: true, IsPlaying: true })
        {
            avgFadeTweener.Complete();
        }
        if (nvlFadeTweener is { IsActive: true, IsPlaying: true })
        {
            nvlFadeTweener.Complete();
        }
        RefreshNodeDisplay(action.DisplayMode);
        Text? target;
        switch (action.DisplayMode)
        {
            case DialogueAction.DisplayModes.Nvl:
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
                target = nvlContentText;
                break;
            case DialogueAction.DisplayModes.Avg:
                var active = HasAvatar(action);
                var name = SpeakerName(action, CurrentStage);
                var nameText = active ? fpvNameText : normalNameText;
                if (nameText is not null)
                {
                    nameText.Value = name;
                }
                namePaper?.GameObject.SetActive(name.Length > 0);
                target = active ? fpvContentText : normalContentText;
                avg_FpvPanel?.GameObject.SetActive(active);
                avg_NormalPanel?.GameObject.SetActive(!active);
                UpdateAvgAvatar(action, rewind, rewindRemovedAction, active);
                break;
            default:
                throw new ArgumentOutOfRangeException(null, action.DisplayMode, "The DisplayMode is outside its enumeration.");
        }
        if (target is not null)
        {
            PutText(target, content, append, setMaxVisibleCharacters);
        }
        actionCache = action;
    }

    /// <summary>Puts the text in the label, after what it shows with <paramref name="append"/>; with <paramref name="setMaxVisibleCharacters"/> all of it visible.</summary>
    internal static void PutText(Text target, string content, bool append, bool setMaxVisibleCharacters)
    {
        var previousMax = target.MaxVisibleCharacters;
        target.Value = append ? target.Value + content : content;
        if (setMaxVisibleCharacters)
        {
            var length = UIUtility.GetTextLengthWithoutTags(content);
            target.MaxVisibleCharacters = append ? previousMax + length : length;
        }
    }

    /// <summary>The name a line shows on the stage: its character's name (or the stage's override of it), else its speaker name, coloured for the player's own.</summary>
    internal static string SpeakerName(DialogueAction action, Stage? stage)
    {
        if (action.ReferenceCharacter && action.Character is { } character)
        {
            return (stage?.GetCharacterNameOverwriteOrDefault(character) ?? character.NameId).ToLanguage();
        }
        if (action.SpeakerNameId == 0)
        {
            return "";
        }
        var name = action.SpeakerNameId.ToLanguage();
        if (stage is not null && action.SpeakerNameId == stage.SelfSpeakerLanguageId && !string.IsNullOrEmpty(stage.SelfSpeakerNameColor))
        {
            name = UIUtility.ReplaceColorCode(name, stage.SelfSpeakerNameColor);
        }
        return name;
    }

    private Text RevealTarget(DialogueAction action) => action.DisplayMode switch
    {
        DialogueAction.DisplayModes.Nvl => nvlContentText,
        DialogueAction.DisplayModes.Avg => HasAvatar(action) ? fpvContentText : normalContentText,
        _ => throw new ArgumentOutOfRangeException(null, action.DisplayMode, "The DisplayMode is outside its enumeration."),
    } ?? throw new InvalidOperationException($"The dialogue box has no text for the display mode {action.DisplayMode}.");

    /// <summary>The other node goes transparent and out of use; this one is shown and fades in unless it is in use already. Gives the new fade, if any.</summary>
    internal static Tweener<float>? SwitchNode(CanvasGroup? other, CanvasGroup? node)
    {
        if (other is { Interactable: true })
        {
            other.Alpha = 0f;
            other.Interactable = false;
        }
        if (node is null)
        {
            return null;
        }
        node.GameObject.SetActive(true);
        if (node.Interactable)
        {
            return null;
        }
        node.Interactable = true;
        return Tween.To(() => node.Alpha, a => node.Alpha = a, 1f, NodeFadeSeconds);
    }

    private void UpdateAvgAvatar(DialogueAction action, bool rewind, DialogueAction? rewindRemovedAction, bool hasAvatar)
    {
        dialogueAvatar = null;
        winkEnabled = false;
        string? sprite = null;
        if (!action.IgnoreAvatar)
        {
            if (rewind && rewindRemovedAction?.AvatarRefData.XoeAvatar is not null)
            {
                dialogueAvatarStack.TryPop(out _);
            }
            if (hasAvatar)
            {
                sprite = AvatarOf(action, rewind);
            }
        }
        ShowAvatar(sprite);
    }

    // The sprite the line's avatar opens with; none when an XOE line finds no record to show.
    private string? AvatarOf(DialogueAction action, bool rewind)
    {
        var text = action.LanguageId.ToLanguage();
        dumbness = CharacterSettings.Instance?.TalkingIgnoreIds.Exists(id => id.ToLanguage() == text) == true;
        var data = action.AvatarRefData;
        switch (data.Type)
        {
            case AvatarType.Normal:
                return data.Sprite;
            case AvatarType.XOE:
                if (!rewind && data.XoeAvatar is { } own)
                {
                    dialogueAvatarStack.Push(own);
                }
                if (!dialogueAvatarStack.TryPeek(out var record))
                {
                    return null;
                }
                dialogueAvatar = record;
                winkEnabled = true;
                eyesClosed = false;
                return GetAvatarSprite();
            default:
                throw new ArgumentOutOfRangeException(null, data.Type, "The Type is outside its enumeration.");
        }
    }

    // The image shows the named sprite, or is hidden and gives its sprite back.
    private void ShowAvatar(string? sprite)
    {
        avatarSprite = string.IsNullOrEmpty(sprite) ? null : sprite;
        if (fpvAvatar is null)
        {
            return;
        }
        if (avatarSprite is null)
        {
            fpvAvatar.GameObject.SetActive(false);
            fpvAvatar.UnloadSpriteAsync().Forget();
            return;
        }
        fpvAvatar.SetSpriteAsync(avatarSprite).Forget();
        fpvAvatar.GameObject.SetActive(true);
    }

    private void ResetAvatar()
    {
        dialogueAvatar = null;
        winkEnabled = false;
        ShowAvatar(null);
    }

    private string? GetAvatarSprite() => dialogueAvatar is null ? null : dumbness ? dialogueAvatar.Dumbness : dialogueAvatar.Normal;

    private string? GetAvatarWinkSprite() => dialogueAvatar is null ? null : dumbness ? dialogueAvatar.DumbnessWink : dialogueAvatar.Wink;

    private void Wink(float dt)
    {
        if (!winkEnabled || dialogueAvatar is null)
        {
            return;
        }
        var settings = CharacterSettings.Instance;
        if (settings is null)
        {
            return;
        }
        if (eyesClosed)
        {
            winkingTime += dt;
            if (winkingTime > settings.WinkDuration)
            {
                eyesClosed = false;
                ShowAvatar(GetAvatarSprite());
                winkingTime = 0f;
                var (low, high) = (settings.WinkFrequency.X, settings.WinkFrequency.Y);
                winkNextElapseTime = low + (float)Random.Shared.NextDouble() * (high - low);
            }
            return;
        }
        winkCurElapsedTime += dt;
        if (winkCurElapsedTime > winkNextElapseTime)
        {
            eyesClosed = true;
            ShowAvatar(GetAvatarWinkSprite());
            winkCurElapsedTime = 0f;
        }
    }

    // After the pause the rest of the part is revealed, unless a newer reveal, rewind, fast-forward or reset came meanwhile.
    private async Task ContinueAfterPause(int version, Text target, int end, float rest)
    {
        await FrameTask.Delay(PauseSeconds);
        if (version != revealVersion || !target.IsAlive)
        {
            return;
        }
        textTweener = Tween.To(() => target.MaxVisibleCharacters, v => target.MaxVisibleCharacters = v, end, rest);
    }

    private async Task PlaySpeakHonk(Reveal reveal)
    {
        cancelHonkFade = true;
        honkFadeTweener?.Complete();
        var source = await audioManager.PlaySoundAsync(AudioInfoReference.commonsfx_audio.CharacterSpeak.ToAudioInfo(), true, 1f);
        if (source is null)
        {
            return;
        }
        if (reveal.Ended)
        {
            // The reveal was over before the sound could start: nothing would ever fade it out.
            source.Loop = false;
            source.Stop();
            return;
        }
        speakHonkAudioSource = source;
    }

    private void OnTextTweenerComplete(Reveal reveal)
    {
        reveal.Ended = true;
        if (speakHonkAudioSource is not { IsAlive: true, IsPlaying: true } source)
        {
            return;
        }
        source.Loop = false;
        cancelHonkFade = false;
        honkFadeTweener = Tween.To(() => source.Volume, v => source.Volume = v, 0f, HonkFadeSeconds).OnComplete(() =>
        {
            if (!cancelHonkFade)
            {
                audioManager.StopSound(AudioInfoReference.commonsfx_audio.CharacterSpeak.ToAudioInfo());
            }
        });
    }

    // One reveal's bookkeeping: what its completion runs, and whether it has ended.
    private sealed class Reveal
    {
        public Action? Continuation { get; set; }

        public bool Honk { get; set; }

        public bool Ended { get; set; }
    }
}
