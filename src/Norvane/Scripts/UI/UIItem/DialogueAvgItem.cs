using BrisalNovel.Actions.Flow;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using AvatarType = BrisalNovel.DialogueAvatarType;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>
/// The speaker avatar frame of the older dialogue box: per line it shows or hides the frame, the name plate and the
/// avatar, which is a sprite named by the line, a framed avatar from the dialogue-avatar table, or a winking avatar record.
/// </summary>
/// <remarks>A winking record pushed by a line stays current for the following lines that name none, until a rewind pops it or the stage unloads.</remarks>
public sealed class DialogueAvgItem : UIItemPresenter, IFixedTickable
{
    private readonly StageManager stageManager;
    private readonly EventManager eventManager;
    private readonly SettingsStore settings;
    private readonly Stack<DialogueAvatar> dialogueAvatarStack = new();

    [UIFieldInit("Debris")]
    private Image? debris = null;

    [UIFieldInit("Name")]
    private Image? name = null;

    [UIFieldInit("AvatarRoot")]
    private GameObject? avatarRoot = null;

    [UIFieldInit("AvatarImage")]
    private Image? avatarImage = null;

    [UIFieldInit("AvatarXOE")]
    private Image? avatarXOE = null;

    private DialogueAvatar? dialogueAvatar;
    private bool winkEnabled;
    private float winkCurElapsedTime;
    private float winkNextElapseTime;
    private float winkingTime;
    private bool dumbness;
    private string? avatarImageSprite;
    private string? avatarXoeSprite;

    /// <summary>Made by the item's scope with the story and event services and the settings store.</summary>
    public DialogueAvgItem(StageManager stageManager, EventManager eventManager, SettingsStore settings)
    {
        this.stageManager = stageManager;
        this.eventManager = eventManager;
        this.settings = settings;
    }

    /// <summary>The current winking avatar record; none when the line shows no such record.</summary>
    public DialogueAvatar? CurrentAvatar => dialogueAvatar;

    /// <summary>The catalogue name of the sprite the fixed or framed avatar image shows; none while it is hidden.</summary>
    public string? AvatarImageSprite => avatarImageSprite;

    /// <summary>The catalogue name of the sprite the winking avatar image shows; none while it is hidden.</summary>
    public string? AvatarXoeSprite => avatarXoeSprite;

    /// <summary>Whether the winking avatar is shown and blinks.</summary>
    public bool WinkEnabled => winkEnabled;

    /// <remarks>When the item's scope is built: the dialogue-avatar table is loaded once; until it is there every framed avatar is a miss.</remarks>
    public override void Initialize()
    {
        base.Initialize();
        if (DialogueAvatarConfig.Instance is null)
        {
            DialogueAvatarConfig.Init().Forget();
        }
    }

    /// <summary>Puts the frame, name plate and avatar of an ADV line in place; a rewind gives the line it removed.</summary>
    public void UpdateModes(DialogueAction action, bool rewind, DialogueAction? removed)
    {
        ResetAvatar();
        if (action.IgnoreAvatar)
        {
            SetActive(debris, false);
            SetActive(name, true);
            avatarRoot?.SetActive(false);
            return;
        }
        if (rewind && removed?.AvatarRefData.XoeAvatar is not null)
        {
            dialogueAvatarStack.TryPop(out _);
        }
        var text = action.LanguageId.ToLanguage();
        dumbness = CharacterSettings.Instance?.TalkingIgnoreIds.Exists(id => id.ToLanguage() == text) == true;

        var referencesCharacter = action.ReferenceCharacter && action.Character is not null;
        if (!referencesCharacter && action.SpeakerNameId == 0)
        {
            ShowFrame(false);
            SetActive(name, false);
            return;
        }
        ShowFrame(true);
        SetActive(name, true);
        if (action.AvatarRefData.Enabled)
        {
            AvatarFromLine(action, rewind);
        }
        else
        {
            AvatarFromConfiguration(action, referencesCharacter);
        }
    }

    /// <summary>The current record's open-eye sprite, its silent one on a silent line; none without a record.</summary>
    public string? GetAvatarSprite() => dialogueAvatar is null ? null : dumbness ? dialogueAvatar.Dumbness : dialogueAvatar.Normal;

    /// <summary>The current record's wink sprite, its silent one on a silent line; none without a record.</summary>
    public string? GetAvatarWinkSprite() => dialogueAvatar is null ? null : dumbness ? dialogueAvatar.DumbnessWink : dialogueAvatar.Wink;

    /// <remarks>On every fixed step of the frame loop while the item lives: the winking avatar blinks.</remarks>
    public void FixedTick() => Wink(EngineHost.Clock.FixedDeltaTime);

    /// <remarks>Each time the item is enabled: it follows stage unloads and the framed-avatar setting.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        eventManager.Bind(EventEnum.Unload_Stage, OnUnloadStage);
        eventManager.Bind(EventEnum.PrioritizeFramedAvatars_On, OnPrioritizeFramedAvatarsChanged);
        eventManager.Bind(EventEnum.PrioritizeFramedAvatars_Off, OnPrioritizeFramedAvatarsChanged);
    }

    /// <remarks>Each time the item is disabled: it stops following the bus.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        eventManager.Unbind(EventEnum.Unload_Stage, OnUnloadStage);
        eventManager.Unbind(EventEnum.PrioritizeFramedAvatars_On, OnPrioritizeFramedAvatarsChanged);
        eventManager.Unbind(EventEnum.PrioritizeFramedAvatars_Off, OnPrioritizeFramedAvatarsChanged);
    }

    private void AvatarFromLine(DialogueAction action, bool rewind)
    {
        var data = action.AvatarRefData;
        switch (data.Type)
        {
            case AvatarType.Normal when !string.IsNullOrEmpty(data.Sprite):
                ShowImage(data.Sprite);
                break;
            case AvatarType.XOE:
                if (!rewind && data.XoeAvatar is { } own)
                {
                    dialogueAvatarStack.Push(own);
                }
                dialogueAvatar = dialogueAvatarStack.TryPeek(out var record) ? record : null;
                ApplyFramedAvatarChoice();
                break;
            default:
                // An unknown kind, or a plain sprite override that names no sprite: nothing to frame.
                ShowFrame(false);
                break;
        }
    }

    private void AvatarFromConfiguration(DialogueAction action, bool referencesCharacter)
    {
        if (stageManager.CurrentStage is not { } stage || !stage.StageTag.TryToAvatarType(out var type))
        {
            ShowFrame(false);
            return;
        }
        int characterId;
        if (referencesCharacter)
        {
            characterId = action.Character!.Id;
        }
        else if (!stage.TryGetBindAvatar(action.SpeakerNameId, out characterId))
        {
            ShowFrame(false);
            return;
        }
        if (DialogueAvatarConfig.Instance?.GetDialogueAvatar(characterId, type) is { } sprite)
        {
            ShowImage(sprite);
        }
        else
        {
            ShowFrame(false);
        }
    }

    // The framed sprite of the record's character when the player prefers it and the table has one; else the winking record.
    private void OnPrioritizeFramedAvatarsChanged(List<object> args) => ApplyFramedAvatarChoice();

    private void ApplyFramedAvatarChoice()
    {
        if (dialogueAvatar is null)
        {
            return;
        }
        if (settings.Settings is { PrioritizeFramedAvatars: true }
            && stageManager.CurrentStage?.StageTag.TryToAvatarType(out var type) == true
            && DialogueAvatarConfig.Instance?.TryGetDialogueAvatar(dialogueAvatar.Character_Id, type, out var framed) == true)
        {
            winkEnabled = false;
            ShowImage(framed);
            ShowXoe(null);
            return;
        }
        winkEnabled = true;
        ShowXoe(GetAvatarSprite());
        ShowImage(null);
    }

    private void OnUnloadStage(List<object> args)
    {
        ResetAvatar();
        dialogueAvatarStack.Clear();
    }

    private void ResetAvatar()
    {
        ShowImage(null);
        ShowXoe(null);
        dialogueAvatar = null;
        winkEnabled = false;
    }

    private void Wink(float dt)
    {
        if (!winkEnabled || dialogueAvatar is null || CharacterSettings.Instance is not { } settings)
        {
            return;
        }
        if (avatarXoeSprite is not null && avatarXoeSprite == GetAvatarWinkSprite())
        {
            winkingTime += dt;
            if (winkingTime > settings.WinkDuration)
            {
                ShowXoe(GetAvatarSprite());
                winkingTime = 0f;
                var (low, high) = (settings.WinkFrequency.X, settings.WinkFrequency.Y);
                winkNextElapseTime = low + (float)Random.Shared.NextDouble() * (high - low);
            }
            return;
        }
        winkCurElapsedTime += dt;
        if (winkCurElapsedTime > winkNextElapseTime)
        {
            ShowXoe(GetAvatarWinkSprite());
            winkCurElapsedTime = 0f;
        }
    }

    private void ShowFrame(bool shown)
    {
        SetActive(debris, shown);
        avatarRoot?.SetActive(shown);
    }

    // The image shows the named sprite, or is hidden and gives its sprite back.
    private void ShowImage(string? sprite) => avatarImageSprite = Show(avatarImage, sprite);

    private void ShowXoe(string? sprite) => avatarXoeSprite = Show(avatarXOE, sprite);

    private static string? Show(Image? image, string? sprite)
    {
        var shown = string.IsNullOrEmpty(sprite) ? null : sprite;
        if (image is null)
        {
            return shown;
        }
        if (shown is null)
        {
            image.GameObject.SetActive(false);
            image.UnloadSpriteAsync().Forget();
            return null;
        }
        image.SetSpriteAsync(shown).Forget();
        image.GameObject.SetActive(true);
        return shown;
    }

    private static void SetActive(Image? image, bool active) => image?.GameObject.SetActive(active);
}
