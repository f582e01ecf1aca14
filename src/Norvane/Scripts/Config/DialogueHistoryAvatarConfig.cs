using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The avatars the backlog shows beside a character's lines, by character id and avatar type.</summary>
/// <remarks>An avatar is named by its sprite's catalogue name, which the sprite cache loads by name.</remarks>
public sealed class DialogueHistoryAvatarConfig : DataAsset
{
    public Dictionary<int, Dictionary<DialogueAvatarType, string>> Avatars = new();

    /// <summary>The loaded record; null until <see cref="Init"/> has loaded it.</summary>
    public static DialogueHistoryAvatarConfig? Instance => ConfigAsset<DialogueHistoryAvatarConfig>.Instance;

    /// <summary>Loads the record once, from the catalogue's data asset <see cref="DataAssetReference.DialogueHistoryAvatarConfig"/>.</summary>
    public static Task Init() => ConfigAsset<DialogueHistoryAvatarConfig>.InitAsync(DataAssetReference.DialogueHistoryAvatarConfig);
}
