namespace Norvane.Scripts.Module.Stage;

/// <summary>One backlog entry: the line's text id, the speaker's name id after name overrides, the character id (-1 for none) and the avatar beside it.</summary>
/// <remarks>The avatar is a sprite's catalogue name, loaded by name when the backlog shows it; null for no avatar.</remarks>
public readonly record struct StageDialogueHistory(int LanguageId, int SpeakerNameId, int CharacterId, string? Sprite);
