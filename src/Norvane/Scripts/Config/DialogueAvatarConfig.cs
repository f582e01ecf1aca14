using System.Diagnostics.CodeAnalysis;
using Norvane.Engine.Assets;

namespace Norvane.Scripts.Config;

/// <summary>The framed avatars of the dialogue box, by character id and avatar type.</summary>
/// <remarks>
/// An avatar is named by its sprite's catalogue name. The record has no catalogue entry and nothing loads it, so
/// <see cref="Instance"/> stays null; its readers take that for a missing avatar.
/// </remarks>
public sealed class DialogueAvatarConfig : DataAsset
{
    public Dictionary<int, Dictionary<DialogueAvatarType, string>> Avatars = new();

    /// <summary>The held record; null while none is loaded.</summary>
    public static DialogueAvatarConfig? Instance => ConfigAsset<DialogueAvatarConfig>.Instance;

    /// <summary>The avatar's sprite name, or null when the character or its avatar type is missing.</summary>
    public string? GetDialogueAvatar(int characterId, DialogueAvatarType type) =>
        TryGetDialogueAvatar(characterId, type, out var sprite) ? sprite : null;

    /// <summary>The avatar's sprite name, when the record has the character and that avatar type; null otherwise.</summary>
    public bool TryGetDialogueAvatar(int characterId, DialogueAvatarType type, [NotNullWhen(true)] out string? sprite)
    {
        if (Avatars.TryGetValue(characterId, out var avatars) && avatars.TryGetValue(type, out sprite))
        {
            return true;
        }
        sprite = null;
        return false;
    }
}
