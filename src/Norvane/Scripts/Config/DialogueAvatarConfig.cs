using System.Diagnostics.CodeAnalysis;
using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The framed avatars of the dialogue box, by character id and avatar type.</summary>
/// <remarks>
/// An avatar is named by its sprite's catalogue name. The older dialogue box's avatar frame loads the record on first
/// use; until then <see cref="Instance"/> is null, which its readers take for a missing avatar.
/// </remarks>
public sealed class DialogueAvatarConfig : DataAsset
{
    public Dictionary<int, Dictionary<DialogueAvatarType, string>> Avatars = new();

    /// <summary>The held record; null while none is loaded.</summary>
    public static DialogueAvatarConfig? Instance => ConfigAsset<DialogueAvatarConfig>.Instance;

    /// <summary>Loads the record once, from the catalogue's data asset <see cref="DataAssetReference.DialogueAvatarConfig"/>.</summary>
    public static Task Init() => ConfigAsset<DialogueAvatarConfig>.InitAsync(DataAssetReference.DialogueAvatarConfig);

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
