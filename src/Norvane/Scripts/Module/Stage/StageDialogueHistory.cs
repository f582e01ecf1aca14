namespace Norvane.Scripts.Module.Stage;

/// <summary>One backlog entry: the line's text id, the speaker's name id after name overrides, and the character id (-1 for none).</summary>
public readonly record struct StageDialogueHistory(int LanguageId, int SpeakerNameId, int CharacterId);
