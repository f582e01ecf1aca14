using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Norvane.Scripts.Settings;

/// <summary>Reads the settings file's text member by member: a member that does not read, or holds a value out of range, gets its default alone and the rest of the file is kept.</summary>
/// <remarks>Members the record does not know are kept for the next write; type-name members ("$…") are not.</remarks>
internal sealed class GameSettingsReader
{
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
        foreach (var property in typeInfo.Properties)
        {
            if (property is { Get: not null, Set: not null } && !InRange(property, property.Get(settings)))
            {
                property.Set(settings, property.Get(defaults));
                defaulted.Add(property.Name);
            }
        }
        return settings;
    }

    // An enumeration holds only its defined values (flags: their combinations); a member with a range, only the range.
    private static bool InRange(JsonPropertyInfo property, object? value)
    {
        if (value is null)
        {
            return true;
        }
        if (value is Enum member && !IsDefined(member))
        {
            return false;
        }
        var range = property.AttributeProvider?.GetCustomAttributes(typeof(SettingRangeAttribute), inherit: false).OfType<SettingRangeAttribute>().FirstOrDefault();
        return range is null || range.Holds(value);
    }

    private static bool IsDefined(Enum member)
    {
        var type = member.GetType();
        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false))
        {
            return Enum.IsDefined(type, member);
        }
        var all = Enum.GetValues(type).Cast<Enum>().Aggregate(0L, (flags, flag) => flags | Convert.ToInt64(flag, CultureInfo.InvariantCulture));
        return (Convert.ToInt64(member, CultureInfo.InvariantCulture) & ~all) == 0;
    }
}
