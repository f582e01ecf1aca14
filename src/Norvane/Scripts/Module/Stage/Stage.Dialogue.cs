using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using BrisalNovel.Actions.Flow;
using BrisalNovel.Characters;
using Norvane.Engine.Logging;
using Norvane.Scripts.Config;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module.Stage;

// Dialogue bookkeeping: the current line and its speaker, the speaker highlight, the backlog, the tables through
// which actions rename characters, alias speaker names and bind avatars, the stage tags, and the exit step.
public sealed partial class Stage
{
    // The player's own name id as authored by default. The speaker highlight compares this constant, not
    // SelfSpeakerLanguageId: nobody on stage speaks such a line even after an action moved the player's name.
    private const int DefaultSelfSpeakerLanguageId = 1000001;

    private readonly Stack<DialogueAction> dialogueActionsStack = new();
    private readonly Stack<StageTag> tagStack = new();
    private readonly List<IStageCharacterHost> characterHosts = new();
    private readonly ChunkedList<StageDialogueHistory> dialogueHistory = new();
    private HistoryTail? dialogueHistoryCapped;

    private readonly Dictionary<int, int> characterAliases = new();
    private readonly Dictionary<int, int> characterNameOverwrite = new();
    private readonly Dictionary<int, int> avatarBind = new();
    private readonly Dictionary<int, string> overwriteHistoryAvatars = new();
    private readonly Dictionary<int, string> overwriteHistoryAvatarsByName = new();

    /// <summary>The name id of the player's own character; the history-avatar action can change it.</summary>
    public int SelfSpeakerLanguageId { get; set; } = DefaultSelfSpeakerLanguageId;

    /// <summary>The character id whose backlog avatars stand for the player's own lines.</summary>
    public int SelfSpeakerCharacterId { get; set; }

    /// <summary>The colour code, without '#', of the player's own name in the dialogue box; empty keeps the box's colour.</summary>
    public string SelfSpeakerNameColor { get; set; } = "";

    /// <summary>Size of the capped backlog.</summary>
    public int HistoryCappedCount { get; set; } = 200;

    /// <summary>Every line that was passed, oldest first.</summary>
    public IReadOnlyList<StageDialogueHistory> DialogueHistory => dialogueHistory;

    /// <summary>The last <see cref="HistoryCappedCount"/> entries of <see cref="DialogueHistory"/>: what the backlog shows.</summary>
    public IReadOnlyList<StageDialogueHistory> DialogueHistoryCapped => dialogueHistoryCapped ??= new HistoryTail(this);

    /// <summary>The speaker of the current line.</summary>
    public StageSpeakerData SpeakerData { get; } = new();

    /// <summary>Speaker name ids that designate a character, by name id.</summary>
    public IReadOnlyDictionary<int, int> CharacterAliases => characterAliases;

    /// <summary>The display-name overrides in force, by character id.</summary>
    internal IReadOnlyDictionary<int, int> CharacterNameOverwrites => characterNameOverwrite;

    /// <summary>The backlog is open.</summary>
    public bool HistoryState { get; set; }

    /// <summary>The hosts on the stage in drawing order; the speaker highlight reorders them.</summary>
    public IReadOnlyList<IStageCharacterHost> CharacterHosts => characterHosts;

    /// <summary>The top of the tag stack; <see cref="StageTag.None"/>, with a warning, when the stack is empty.</summary>
    public StageTag StageTag
    {
        get
        {
            if (tagStack.TryPeek(out var tag))
            {
                return tag;
            }
            DebugExtensions.ToLogStage("The stage tag is read from an empty tag stack", LogLevel.Warning);
            return StageTag.None;
        }
    }

    /// <summary>Makes the line current: pushes it, takes its speaker and updates the highlight.</summary>
    public void PushDialogueAction(DialogueAction line)
    {
        dialogueActionsStack.Push(line);
        UpdateSpeakerData(line);
        UpdateCharacterSpeaker();
    }

    /// <summary>Takes the current line away; the line below, if any, becomes the speaker. None, with a warning, when no line is current.</summary>
    public DialogueAction? PopDialogueAction()
    {
        if (!dialogueActionsStack.TryPop(out var removed))
        {
            DebugExtensions.ToLogStage("A dialogue line is popped from an empty dialogue stack", LogLevel.Warning);
            return null;
        }
        if (dialogueActionsStack.TryPeek(out var current))
        {
            UpdateSpeakerData(current);
            UpdateCharacterSpeaker();
        }
        return removed;
    }

    /// <summary>The current line, or none.</summary>
    public DialogueAction? PeekDialogueAction() => dialogueActionsStack.TryPeek(out var line) ? line : null;

    /// <summary>Takes the line's speaker: its character (with a name override) when it references one, else its own speaker name.</summary>
    public void UpdateSpeakerData(DialogueAction line)
    {
        var (nameId, characterId) = SpeakerOf(line);
        SpeakerData.SpeakerNameId = nameId;
        SpeakerData.CharacterId = characterId;
        SpeakerData.LanguageId = line.LanguageId;
    }

    /// <summary>Highlights the speaker: its host goes to the top of the drawing order and speaks; every other host is held.</summary>
    public void UpdateCharacterSpeaker()
    {
        var characterId = SpeakerData.CharacterId;
        var nameId = SpeakerData.SpeakerNameId;
        if (characterId <= 0 && (nameId <= 0 || nameId == DefaultSelfSpeakerLanguageId))
        {
            foreach (var host in characterHosts)
            {
                host.Hold();
                host.LightUp();
            }
            return;
        }
        var speaker = -1;
        for (var i = 0; i < characterHosts.Count; i++)
        {
            if (IsSpeaker(characterHosts[i].Character, characterId, nameId))
            {
                speaker = i;
                break;
            }
            characterHosts[i].Hold();
        }
        if (speaker < 0)
        {
            return;
        }
        var speaking = characterHosts[speaker];
        characterHosts.RemoveAt(speaker);
        characterHosts.Add(speaking);
        // A line that reads like one of the ignored texts (a sigh, a pause) is nobody's voice: the speaker only
        // comes to the top, and it and the hosts after its old place are held but not greyed.
        var ignored = IsTalkingIgnored(SpeakerData.LanguageId);
        for (var i = speaker; i < characterHosts.Count; i++)
        {
            var host = characterHosts[i];
            host.SortingOrder = i;
            if (!ignored && i == characterHosts.Count - 1)
            {
                host.Speak();
                continue;
            }
            host.Hold();
            if (ignored)
            {
                host.LightUp();
            }
        }
    }

    /// <summary>Puts a host on the stage, last in the drawing order.</summary>
    internal void AddCharacterHost(IStageCharacterHost host) => characterHosts.Add(host);

    /// <summary>The name id the character shows on this stage: its override, else its own.</summary>
    public int GetCharacterNameOverwriteOrDefault(Character character) =>
        characterNameOverwrite.TryGetValue(character.Id, out var nameId) ? nameId : character.NameId;

    /// <summary>Makes the speaker name designate the character, replacing any earlier alias of the name.</summary>
    public void BindCharacterAlias(int nameId, int characterId) => characterAliases[nameId] = characterId;

    public void UnbindCharacterAlias(int nameId) => characterAliases.Remove(nameId);

    public bool TryGetCharacterAlias(int nameId, out int characterId) => characterAliases.TryGetValue(nameId, out characterId);

    /// <summary>Makes the name id the character's displayed name; an override already there stays, with a warning.</summary>
    public void OverwriteCharacterName(int characterId, int nameId)
    {
        if (!characterNameOverwrite.TryAdd(characterId, nameId))
        {
            DebugExtensions.ToLogStage(string.Format(CultureInfo.InvariantCulture, "CharacterId:{0} has bind to name: {1}", characterId, characterNameOverwrite[characterId]), LogLevel.Warning);
        }
    }

    public void CancelOverwriteCharacterName(int characterId) => characterNameOverwrite.Remove(characterId);

    public bool TryGetCharacterNameOverwrite(int characterId, out int nameId) => characterNameOverwrite.TryGetValue(characterId, out nameId);

    /// <summary>Binds the speaker name to the character's dialogue avatar; a binding already there stays, with a warning.</summary>
    public void BindAvatar(int nameId, int characterId)
    {
        if (!avatarBind.TryAdd(nameId, characterId))
        {
            DebugExtensions.ToLogStage(string.Format(CultureInfo.InvariantCulture, "NameId:{0} has bind to character: {1}", nameId, avatarBind[nameId]), LogLevel.Warning);
        }
    }

    public void UnbindAvatar(int nameId) => avatarBind.Remove(nameId);

    public bool TryGetBindAvatar(int nameId, out int characterId) => avatarBind.TryGetValue(nameId, out characterId);

    /// <summary>Gives the character's backlog lines this avatar (a sprite's catalogue name); an override already there stays, with a warning.</summary>
    public void OverwriteHistoryAvatar(int characterId, string sprite)
    {
        if (!overwriteHistoryAvatars.TryAdd(characterId, sprite))
        {
            DebugExtensions.ToLogStage(string.Format(CultureInfo.InvariantCulture, "CharacterId:{0} has bind to a avatar", characterId), LogLevel.Warning);
        }
    }

    public void CancelOverwriteHistoryAvatar(int characterId) => overwriteHistoryAvatars.Remove(characterId);

    /// <summary>Gives the backlog lines of a speaker name this avatar (a sprite's catalogue name); an override already there stays, with a warning.</summary>
    public void OverwriteHistoryAvatarByName(int nameId, string sprite)
    {
        if (!overwriteHistoryAvatarsByName.TryAdd(nameId, sprite))
        {
            DebugExtensions.ToLogStage(string.Format(CultureInfo.InvariantCulture, "NameId:{0} has bind to a avatar", nameId), LogLevel.Warning);
        }
    }

    public void CancelOverwriteHistoryAvatarByName(int nameId) => overwriteHistoryAvatarsByName.Remove(nameId);

    /// <summary>The character's backlog avatar: its override, else the dialogue-history avatar table's entry for the type.</summary>
    public bool TryGetHistoryAvatar(int characterId, DialogueAvatarType avatarType, [NotNullWhen(true)] out string? sprite)
    {
        if (overwriteHistoryAvatars.TryGetValue(characterId, out sprite))
        {
            return true;
        }
        if (DialogueHistoryAvatarConfig.Instance?.Avatars is { } avatars
            && avatars.TryGetValue(characterId, out var byType)
            && byType.TryGetValue(avatarType, out sprite))
        {
            return true;
        }
        sprite = null;
        return false;
    }

    /// <summary>The speaker name's backlog avatar override; names have no table entries, so the type is not used.</summary>
    public bool TryGetHistoryAvatarByName(int nameId, DialogueAvatarType avatarType, [NotNullWhen(true)] out string? sprite) =>
        overwriteHistoryAvatarsByName.TryGetValue(nameId, out sprite);

    /// <summary>Adds a line left forward with all its text shown to the backlog, with the avatar the stage tag asks for; the capped backlog drops its oldest entry past its size.</summary>
    public void AddDialogueHistory(DialogueAction line)
    {
        var (nameId, characterId) = SpeakerOf(line);
        var entry = new StageDialogueHistory(line.LanguageId, nameId, characterId, HistoryAvatarOf(line, nameId, characterId));
        dialogueHistory.Add(entry);
    }

    /// <summary>Removes the newest backlog entry; the capped backlog refills its front from the full one.</summary>
    public void RemoveDialogueHistory()
    {
        if (dialogueHistory.Count == 0)
        {
            return;
        }
        dialogueHistory.Truncate(dialogueHistory.Count - 1);
    }

    // Back to the length the backlog had.
    private void TrimDialogueHistory(int length) => dialogueHistory.Truncate(Math.Max(length, 0));

    public void PushStageTag(StageTag tag) => tagStack.Push(tag);

    /// <summary>Removes the top tag; with none there only a warning is logged.</summary>
    public void PopStageTag()
    {
        if (!tagStack.TryPop(out _))
        {
            DebugExtensions.ToLogStage("A stage tag is popped from an empty tag stack", LogLevel.Warning);
        }
    }

    /// <summary>The exit step: leaves the current program, returns the cursor to its start and empties the dialogue bookkeeping.</summary>
    /// <remarks>Once, when the stage manager unloads the stage, right before the stage is destroyed.</remarks>
    public void ExitStage()
    {
        if (tracks.Count > 0)
        {
            CurrentTrack.ExitCurrentProgram();
            CurrentTrack.ResetContext();
        }
        ExitScenery();
        foreach (var host in characterHosts)
        {
            host.ReturnPool();
        }
        characterHosts.Clear();
        tagStack.Clear();
        avatarBind.Clear();
        overwriteHistoryAvatars.Clear();
        overwriteHistoryAvatarsByName.Clear();
        characterNameOverwrite.Clear();
        dialogueHistory.Clear();
        restRecords.Clear();
        dialogueActionsStack.Clear();
        characterAliases.Clear();
    }

    private (int NameId, int CharacterId) SpeakerOf(DialogueAction line) =>
        line is { ReferenceCharacter: true, Character: { } character }
            ? (GetCharacterNameOverwriteOrDefault(character), character.Id)
            : (line.SpeakerNameId, -1);

    private string? HistoryAvatarOf(DialogueAction line, int nameId, int characterId)
    {
        if (!StageTag.TryToAvatarType(out var avatarType))
        {
            return null;
        }
        string? sprite;
        if (characterId > 0)
        {
            TryGetHistoryAvatar(characterId, avatarType, out sprite);
        }
        else if (nameId == SelfSpeakerLanguageId)
        {
            TryGetHistoryAvatar(SelfSpeakerCharacterId, avatarType, out sprite);
        }
        else
        {
            TryGetHistoryAvatarByName(line.SpeakerNameId, avatarType, out sprite);
        }
        return sprite;
    }

    // Texts are compared rather than ids: several ids may carry the same text.
    private static bool IsTalkingIgnored(int textId)
    {
        if (CharacterSettings.Instance is not { TalkingIgnoreIds.Count: > 0 } settings)
        {
            return false;
        }
        var text = textId.ToLanguage();
        return settings.TalkingIgnoreIds.Exists(id => id.ToLanguage() == text);
    }

    private bool IsSpeaker(Character? character, int characterId, int nameId)
    {
        if (character is null)
        {
            return false;
        }
        if (character.Id == characterId)
        {
            return true;
        }
        return nameId > 0
            && (character.NameId == nameId
                || character.Aliases.Contains(nameId)
                || (characterAliases.TryGetValue(nameId, out var aliased) && aliased == character.Id));
    }

    // The capped backlog read straight from the end of the full one: a line passed costs no copy of the last entries,
    // which a restore would otherwise make for every line it passes.
    private sealed class HistoryTail(Stage stage) : IReadOnlyList<StageDialogueHistory>
    {
        public int Count => Math.Clamp(stage.HistoryCappedCount, 0, stage.dialogueHistory.Count);

        public StageDialogueHistory this[int index] =>
            (uint)index < (uint)Count ? stage.dialogueHistory[stage.dialogueHistory.Count - Count + index] : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<StageDialogueHistory> GetEnumerator()
        {
            var history = stage.dialogueHistory;
            for (var i = history.Count - Count; i < history.Count; i++)
            {
                yield return history[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
