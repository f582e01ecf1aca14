using System.Runtime.CompilerServices;
using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>Registers the game's data-asset types with the engine, so that bundles and resources naming them decode to them.</summary>
internal static class GameDataAssets
{
    /// <remarks>When the game's assembly is first used, before any of its code runs.</remarks>
    [ModuleInitializer]
    internal static void Register()
    {
        JsonDataAssets.Register<AssetInfoList>();
        JsonDataAssets.Register<GameInternalSettings>();
        JsonDataAssets.Register<CharacterSettings>();
        JsonDataAssets.Register<AssetSettings>();
        JsonDataAssets.Register<BuildSettings>();
        JsonDataAssets.Register<DialogueHistoryAvatarConfig>();
        JsonDataAssets.Register<GalleryConfig>();
        JsonDataAssets.Register<CharacterCollectionConfig>();
        JsonDataAssets.Register<CollectionConfig>();
        JsonDataAssets.Register<SideStoryConfig>();
        JsonDataAssets.Register<StorylineConfig>();
        JsonDataAssets.Register<TransitionAnimConfig>();
        JsonDataAssets.Register<DialogueAvatarConfig>();
        JsonDataAssets.Register<DialogueAvatar>();
        JsonDataAssets.Register<CharacterAppreciationConfigs>();
        JsonDataAssets.RegisterDerived<CharacterAppreciationConfig_Base, CharacterAppreciationConfig_Ilvara>(nameof(CharacterAppreciationConfig_Ilvara));
        JsonDataAssets.RegisterDerived<CharacterAppreciationConfig_Base, CharacterAppreciationConfig_Kesmir>(nameof(CharacterAppreciationConfig_Kesmir));
    }
}
