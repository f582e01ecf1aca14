/*
 * Turns the parsed catalogue JSON into CatalogueTable objects. Read walks the tables in schema
 * order and gives each its own TableReader, whose id counter starts at zero and runs on through
 * that table's groups. Inside it, entries go through a name check, field reading and MakeRecord,
 * which merges an entry's own fields with its group's defaults. Faults go into the shared errors
 * collection with a path into the file instead of being thrown, and reading goes on, so the
 * returned tables can be incomplete and are fit for use only when no error was added.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Norvane.Content;

/// <summary>
/// Reads the catalogue file: for each table of <see cref="CatalogueSchema"/>, its ids in order, each a name or a record.
/// A flat table is an array of entries; a grouped one is {"Groups": [{"Name", "Entries", default fields}], text constants}.
/// An entry is a name alone (an id reserved for content to come) or {"Name", record fields}; an entry is a record when it,
/// or its group, names the bundle.
/// </summary>
public static partial class CatalogueReader
{
    private const string NameMember = "Name";
    private const string GroupsMember = "Groups";
    private const string EntriesMember = "Entries";

    /// <summary>
    /// Tables come back in schema order, whatever their order in the file. A missing table is
    /// reported and left out, so the list can be shorter than the schema's.
    /// </summary>
    public static List<CatalogueTable> Read(SourceFile file, JsonElement root, ICollection<ContentError> errors)
    {
        var tables = new List<CatalogueTable>();
        // TryGetProperty and EnumerateObject throw on anything but an object, so the shape is
        // settled before either is called.
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file.FullPath, "$", "the catalogue is an object of tables"));
            return tables;
        }
        UnknownMembers(file, root, "", CatalogueSchema.Tables.Select(t => t.Member).ToArray(), errors);
        foreach (var schema in CatalogueSchema.Tables)
        {
            if (!root.TryGetProperty(schema.Member, out var table))
            {
                errors.Add(new ContentError(file.FullPath, schema.Member, "the table is required"));
                continue;
            }
            var reader = new TableReader(file, schema, errors);
            tables.Add(schema.Grouped ? reader.ReadGrouped(table) : reader.ReadFlat(table));
        }
        return tables;
    }

    /// <summary>
    /// Catches misspelt members, which the TryGetProperty lookups would otherwise pass over in
    /// silence. Names are compared exactly, so "name" is unknown where "Name" is expected. The item
    /// must already be known to be an object.
    /// </summary>
    private static void UnknownMembers(SourceFile file, JsonElement item, string prefix, IReadOnlyCollection<string> known, ICollection<ContentError> errors)
    {
        foreach (var member in item.EnumerateObject().Where(m => !known.Contains(m.Name)))
        {
            errors.Add(new ContentError(file.FullPath, prefix + member.Name, $"unknown member; expected {string.Join(", ", known)}"));
        }
    }

    // Names become C# constants and classes.
    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex IdentifierPattern();

    /// <summary>
    /// Applied to a table's text constants: "common-sfx" passes, "CommonSFX" fails on its capitals.
    /// The bundle fields of records are not held to it here; CatalogueReferences looks them up
    /// among the listed bundles.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_-]+$")]
    private static partial Regex BundleNamePattern();

    private sealed class TableReader(SourceFile file, CatalogueTableSchema schema, ICollection<ContentError> errors)
    {
        /// <summary>
        /// The id of the entry being read. It is not reset between groups: a group of three entries
        /// followed by one of two gives ids 0 to 2 and then 3 to 4. Moving or removing an entry
        /// therefore shifts the ids after it.
        /// </summary>
        private int nextId;

        public CatalogueTable ReadFlat(JsonElement table)
        {
            if (table.ValueKind != JsonValueKind.Array)
            {
                Error(schema.Member, "a table is an array of entries");
                return new CatalogueTable(schema, [], []);
            }
            // A flat table becomes a single group without a name and without defaults, so an entry
            // in it has a record only if it names the bundle itself.
            return new CatalogueTable(schema, [ReadGroup(null, schema.Member, table, new())], []);
        }

        public CatalogueTable ReadGrouped(JsonElement table)
        {
            var field = schema.Member;
            if (table.ValueKind != JsonValueKind.Object || !table.TryGetProperty(GroupsMember, out var groups) || groups.ValueKind != JsonValueKind.Array)
            {
                Error(field, $"a grouped table is an object with an array \"{GroupsMember}\"");
                return new CatalogueTable(schema, [], []);
            }
            UnknownMembers(file, table, field + ".", [GroupsMember, .. schema.TextConstants], errors);
            var constants = new List<(string, string)>();
            foreach (var constant in schema.TextConstants)
            {
                // The one text constant names a bundle, so it keeps to the bundle names' alphabet.
                if (table.TryGetProperty(constant, out var value) && value.ValueKind == JsonValueKind.String && BundleNamePattern().IsMatch(value.GetString()!))
                {
                    constants.Add((constant, value.GetString()!));
                }
                else
                {
                    Error($"{field}.{constant}", "a bundle name is required: lower-case letters, digits, '_' and '-'");
                }
            }
            var read = new List<CatalogueGroup>();
            // Counts the faulty groups too, so that the path in an error, such as
            // "AudioInfos.Groups[2]", matches the element's place in the file.
            var index = 0;
            foreach (var group in groups.EnumerateArray())
            {
                if (ReadGroupObject(group, $"{field}.{GroupsMember}[{index}]") is { } made)
                {
                    if (read.Any(g => g.Name == made.Name))
                    {
                        Error($"{made.Field}.{NameMember}", $"the group {made.Name} is given twice");
                    }
                    read.Add(made);
                }
                index++;
            }
            return new CatalogueTable(schema, read, constants);
        }

        /// <summary>
        /// Returns null once a fault that spoils the whole group has been reported. The name is
        /// read early but tested last, so a bad name does not hide faults in the entries array's
        /// shape or in the group's defaults.
        /// </summary>
        private CatalogueGroup? ReadGroupObject(JsonElement group, string field)
        {
            if (group.ValueKind != JsonValueKind.Object)
            {
                Error(field, $"a group is an object with a \"{NameMember}\" and \"{EntriesMember}\"");
                return null;
            }
            UnknownMembers(file, group, field + ".", [NameMember, EntriesMember, .. schema.Fields.Select(f => f.Name)], errors);
            var name = ReadName(group, field);
            if (!group.TryGetProperty(EntriesMember, out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                Error($"{field}.{EntriesMember}", "an array of entries is required");
                return null;
            }
            var defaults = ReadFields(group, field);
            return name is null ? null : ReadGroup(name, field, entries, defaults);
        }

        private CatalogueGroup ReadGroup(string? name, string field, JsonElement entries, Dictionary<string, CatalogueValue> defaults)
        {
            // Error paths must point at the array as it stands in the file: "UIViewInfos[0]" for a
            // flat table, "SpriteInfos.Groups[0].Entries[0]" for a grouped one.
            var arrayField = name is null ? field : $"{field}.{EntriesMember}";
            var read = new List<CatalogueEntry>();
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                var entryField = $"{arrayField}[{index}]";
                if (ReadEntry(entry, entryField, defaults) is { } made)
                {
                    // Names need to be unique only within their group, since each group has a
                    // class of its own; two groups may both hold an entry of the same name.
                    if (read.Any(e => e.Name == made.Name))
                    {
                        Error(entryField, $"the name {made.Name} is given twice");
                    }
                    read.Add(made);
                }
                // A faulty entry still takes its id, so the ids after it stay where the file puts them.
                nextId++;
                index++;
            }
            return new CatalogueGroup(name, field, read);
        }

        /// <summary>
        /// Reads one entry at the current nextId, which ReadGroup advances afterwards. A bare name
        /// takes everything from the group: in a SpriteInfos group that gives AtlasBundleName and
        /// AtlasName, the entry "Coin" gets a full record whose AssetName is "Coin". Without a
        /// group bundle the same entry is just a reserved id.
        /// </summary>
        private CatalogueEntry? ReadEntry(JsonElement entry, string field, Dictionary<string, CatalogueValue> defaults)
        {
            if (entry.ValueKind == JsonValueKind.String)
            {
                var name = CheckName(entry.GetString()!, field);
                return name is null ? null : new CatalogueEntry(name, nextId, field, MakeRecord(name, field, defaults, new()));
            }
            if (entry.ValueKind != JsonValueKind.Object)
            {
                Error(field, $"an entry is a name or an object with a \"{NameMember}\"");
                return null;
            }
            UnknownMembers(file, entry, field + ".", [NameMember, .. schema.Fields.Select(f => f.Name)], errors);
            var entryName = ReadName(entry, field);
            // Read before the name is tested, so that one run reports the faults of both.
            var own = ReadFields(entry, field);
            if (entryName is null)
            {
                return null;
            }
            var record = MakeRecord(entryName, field, defaults, own);
            // An entry that sets fields while no bundle is named would otherwise pass for a
            // reserved id, and its fields would be lost without a word.
            if (record is null && own.Count > 0)
            {
                Error($"{field}.{schema.BundleField.Name}", "a record names its bundle");
            }
            return new CatalogueEntry(entryName, nextId, field, record);
        }

        // Null for an id without content yet: neither the entry nor its group names a bundle.
        private List<CatalogueValue>? MakeRecord(string name, string field, Dictionary<string, CatalogueValue> defaults, Dictionary<string, CatalogueValue> own)
        {
            if (!own.ContainsKey(schema.BundleField.Name) && !defaults.ContainsKey(schema.BundleField.Name))
            {
                return null;
            }
            // Filled in the schema's field order, which is also the order CatalogueResource
            // writes.
            var record = new List<CatalogueValue>();
            foreach (var schemaField in schema.Fields)
            {
                // The entry's own value wins; the group's default is looked up only when the entry
                // has none.
                if (own.TryGetValue(schemaField.Name, out var value) || defaults.TryGetValue(schemaField.Name, out value))
                {
                    record.Add(value);
                }
                else if (schemaField.DefaultsToEntryName)
                {
                    record.Add(new CatalogueValue(schemaField, name, $"{field}.{NameMember}"));
                }
                else if (schemaField.Default is { } fallback)
                {
                    // A default of false counts as a default, because the boxed value is not null;
                    // this is how "Top" may be left out.
                    record.Add(new CatalogueValue(schemaField, fallback, field));
                }
                else
                {
                    Error($"{field}.{schemaField.Name}", "the field is required");
                }
            }
            // Each field has either added one value or reported an error, so a short list means a
            // required field is missing. A record that is returned thus holds exactly one value
            // per schema field, which the Single calls in CatalogueReferences depend on.
            return record.Count == schema.Fields.Count ? record : null;
        }

        /// <summary>
        /// Serves both an entry's own fields and a group's defaults. Only fields that are present
        /// and valid get into the result. A JSON null counts as present and is refused by
        /// ReadValue, so it is no way of leaving a field out.
        /// </summary>
        private Dictionary<string, CatalogueValue> ReadFields(JsonElement item, string field)
        {
            var values = new Dictionary<string, CatalogueValue>();
            foreach (var schemaField in schema.Fields)
            {
                if (!item.TryGetProperty(schemaField.Name, out var value))
                {
                    continue;
                }
                var where = $"{field}.{schemaField.Name}";
                if (ReadValue(schemaField, value, where) is { } read)
                {
                    values[schemaField.Name] = new CatalogueValue(schemaField, read, where);
                }
            }
            return values;
        }

        /// <summary>
        /// Returns a boxed bool for a flag and a string for the other kinds, or null after
        /// reporting an error. CatalogueResource relies on there being just these two types.
        /// </summary>
        private object? ReadValue(CatalogueField schemaField, JsonElement value, string field)
        {
            if (schemaField.Kind == CatalogueFieldKind.Flag)
            {
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    return value.GetBoolean();
                }
                Error(field, "true or false is required");
                return null;
            }
            if (value.ValueKind != JsonValueKind.String)
            {
                Error(field, "a text is required");
                return null;
            }
            var text = value.GetString()!;
            // The match is exact: "Page" is accepted, "page" is not. A field of this kind must
            // have its Choices set in the schema, as ViewType and AudioType do.
            if (schemaField.Kind == CatalogueFieldKind.Choice && !schemaField.Choices!.Contains(text))
            {
                Error(field, $"'{text}' is not one of {string.Join(", ", schemaField.Choices!)}");
                return null;
            }
            if (text.Length == 0 && schemaField.Default is not "")
            {
                Error(field, "an empty text names nothing");
                return null;
            }
            return text;
        }

        private string? ReadName(JsonElement item, string field)
        {
            if (item.TryGetProperty(NameMember, out var name) && name.ValueKind == JsonValueKind.String)
            {
                return CheckName(name.GetString()!, $"{field}.{NameMember}");
            }
            Error($"{field}.{NameMember}", "a name is required");
            return null;
        }

        /// <summary>
        /// Gives the name back unchanged, or null after reporting it: "Icon_2" passes, "2_Icon"
        /// does not because of its leading digit.
        /// </summary>
        private string? CheckName(string name, string field)
        {
            if (IdentifierPattern().IsMatch(name))
            {
                return name;
            }
            Error(field, $"'{name}': a name is letters, digits and '_', not starting with a digit");
            return null;
        }

        private void Error(string field, string message) => errors.Add(new ContentError(file.FullPath, field, message));
    }
}
