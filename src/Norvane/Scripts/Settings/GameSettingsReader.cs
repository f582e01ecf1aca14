using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Norvane.Scripts.Settings;

/// <summary>Reads the settings file's text member by member: a member that does not read, or holds a value out of range, gets its default alone and the rest of the file is kept.</summary>
/// <remarks>Members the record does not know are kept for the next write; type-name members ("$…") are not.</remarks>
internal sealed class GameSettingsReader
{
    // The sliders' ranges; the cut-off narrows each side of a 1920-unit-wide interface by at most a quarter.
    private const int MaxVolume = 100;
    private const int MaxScreenCutoff = 480;
    private const float MinAutoElapseSeconds = 0.5f;
    private const float MaxAutoElapseSeconds = 5f;

    private static readonly (string Name, Func<GameSettings, bool> InRange)[] Ranges =
    [
        (nameof(GameSettings.LanguageEnum), s => s.LanguageEnum is LanguageEnum.Chs or LanguageEnum.En),
        (nameof(GameSettings.MainVolume), s => s.MainVolume is >= 0 and <= MaxVolume),
        (nameof(GameSettings.MusicVolume), s => s.MusicVolume is >= 0 and <= MaxVolume),
        (nameof(GameSettings.SfxVolume), s => s.SfxVolume is >= 0 and <= MaxVolume),
        (nameof(GameSettings.ScreenCutoffRange), s => s.ScreenCutoffRange is >= 0 and <= MaxScreenCutoff),
        (nameof(GameSettings.ResolutionEnum), s => Enum.IsDefined(s.ResolutionEnum)),
        (nameof(GameSettings.PlayerSkipType), s => (s.PlayerSkipType & ~(PlayerSkipType.UnseenText | PlayerSkipType.AfterChoices | PlayerSkipType.Transitions)) == 0),
        (nameof(GameSettings.AutoElapseSeconds), s => s.AutoElapseSeconds is >= MinAutoElapseSeconds and <= MaxAutoElapseSeconds),
    ];

    private readonly JsonSerializerOptions options;
    private readonly JsonTypeInfo typeInfo;

    /// <summary>A reader with the settings file's options.</summary>
    public GameSettingsReader(JsonSerializerOptions options)
    {
        this.options = options;
        typeInfo = options.GetTypeInfo(typeof(GameSettings));
    }

    /// <summary>The record the text holds; null when the text is no JSON object. The members given their default are named in the list.</summary>
    public GameSettings? Read(string text, List<string> defaulted)
    {
        JsonObject? root;
        try
        {
            root = string.IsNullOrWhiteSpace(text) ? null : JsonNode.Parse(text) as JsonObject;
            // Duplicate names only show when the members are listed.
            _ = root?.Count;
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            return null;
        }
        if (root is null)
        {
            return null;
        }

        var settings = new GameSettings();
        foreach (var (name, value) in root)
        {
            if (name.StartsWith('$'))
            {
                continue;
            }
            if (typeInfo.Properties.FirstOrDefault(property => property.Name == name) is not { Set: not null, Get: not null } property)
            {
                settings.UnknownMembers[name] = JsonSerializer.SerializeToElement(value, options);
                continue;
            }
            // The member alone, read as a record, goes through the same converters as the whole file would.
            try
            {
                var single = JsonSerializer.Deserialize<GameSettings>(new JsonObject { [name] = value?.DeepClone() }, options);
                property.Set(settings, property.Get(single!));
            }
            catch (Exception exception) when (exception is JsonException or FormatException or InvalidOperationException)
            {
                defaulted.Add(name);
            }
        }

        var defaults = new GameSettings();
        foreach (var (name, inRange) in Ranges)
        {
            if (!inRange(settings))
            {
                var property = typeInfo.Properties.First(candidate => candidate.Name == name);
                property.Set!(settings, property.Get!(defaults));
                defaulted.Add(name);
            }
        }
        return settings;
    }
}
