using Norvane.Scripts.Config;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>Loads the configuration records the collection page's panels read, once, for every panel that asks.</summary>
/// <remarks>Start-up does not load them; the first panel that needs them does, and panels asking meanwhile share that load.</remarks>
internal static class CollectionRecords
{
    private static Task? loading;

    /// <summary>Whether the collection, storyline, side-story and character-viewer records are loaded.</summary>
    public static bool Loaded => CollectionConfig.Instance is not null && StorylineConfig.Instance is not null && SideStoryConfig.Instance is not null
        && CharacterAppreciationConfigs.Instance is not null;

    /// <summary>A finished task when the records are loaded; otherwise the one load under way, started if none is.</summary>
    public static Task LoadAsync()
    {
        if (Loaded)
        {
            return Task.CompletedTask;
        }
        return loading ??= Load();
    }

    /// <summary>Runs the rebuild once the records are loaded: at once when they are.</summary>
    public static async Task RebuildWhenLoaded(Action rebuild)
    {
        await LoadAsync();
        rebuild();
    }

    private static async Task Load()
    {
        try
        {
            await CollectionConfig.Init();
            await StorylineConfig.Init();
            await SideStoryConfig.Init();
            await CharacterAppreciationConfigs.Init();
        }
        finally
        {
            loading = null;
        }
    }
}
