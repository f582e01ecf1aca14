/*
 * Turns the bytes of one story asset into its object graph. Decode is the entry: it looks for a
 * live object of that name, otherwise parses the JSON, makes a session current for the thread and
 * runs the reader it was given. Screenplay actions are built from in-file definitions, in place,
 * or through Resolve, and field references come back to Resolve through Current. Resolving can
 * load another asset and so start a nested Decode on the same thread. Bad data ends in an
 * InvalidDataException that names the asset and, beyond parsing, the field.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using BrisalNovel.Actions;
using BrisalNovel.Characters;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;

namespace BrisalNovel.Content;

/// <summary>One decode of a story asset: its in-file action definitions and the bundle through which its references resolve.</summary>
/// <remarks>
/// Decodes of one bundle run one at a time, and every story asset decoded from a bundle is kept by name while it
/// lives, so a screenplay reached again through a chain of references (a story that loops back) is the object
/// being decoded, and an asset is one object however it is reached.
/// </remarks>
internal sealed class ContentSession
{
    public const string TypeMember = "$type";
    public const string IdMember = "$id";
    public const string RefMember = "$ref";
    public const string BundleMember = "$bundle";
    public const string AssetMember = "$asset";

    /// <summary>
    /// Keys are held weakly, so a bundle's table does not keep the bundle itself from being
    /// collected.
    /// </summary>
    private static readonly ConditionalWeakTable<AssetBundle, DecodedAssets> decodedByBundle = new();

    // References met while a field is deserialised reach the session of the decode running on this thread.
    [ThreadStatic]
    private static ContentSession? current;

    private readonly AssetData data;
    /// <summary>
    /// Null when the asset comes without a bundle; nothing is then remembered between decodes.
    /// </summary>
    private readonly DecodedAssets? decoded;
    /// <summary>
    /// Filled by the first pass of ReadActions: the JSON of each action with an id, and its place
    /// in the file for faults.
    /// </summary>
    private readonly Dictionary<string, (JsonElement Element, string Field)> definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// The actions already built from those definitions, so that repeated references share one
    /// object.
    /// </summary>
    private readonly Dictionary<string, ActionBase> defined = new(StringComparer.Ordinal);

    private ContentSession(AssetData data, DecodedAssets? decoded)
    {
        this.data = data;
        this.decoded = decoded;
    }

    public static ContentSession Current => current ?? throw new InvalidOperationException("No story asset is being decoded on this thread.");

    /// <summary>Decodes the asset, or gives the object already decoded under its name from the same bundle.</summary>
    public static T Decode<T>(AssetData data, Func<ContentSession, JsonElement, T> read) where T : EngineObject
    {
        var decoded = data.Bundle is { } bundle ? decodedByBundle.GetValue(bundle, static _ => new DecodedAssets()) : null;
        // The monitor is re-entrant, so a nested decode from the same bundle on this thread
        // passes. Without a bundle the lock is on a fresh object and excludes nobody.
        lock (decoded ?? new object())
        {
            // On a loop of references this can be a screenplay whose actions are still being read,
            // so code running during a decode cannot count on its Actions being filled. An object
            // of another type under the same name does not match.
            if (decoded?.Find(data.Name) is T known)
            {
                return known;
            }
            // Saved because decodes nest; without restoring it, the outer asset's remaining
            // references would resolve through the inner session.
            var previous = current;
            var session = new ContentSession(data, decoded);
            current = session;
            try
            {
                using var document = Parse(data);
                var result = read(session, document.RootElement);
                result.Name = data.Name;
                // A screenplay is already kept by its reader and comes back as it is; an action or
                // character is first stored here, once complete.
                return decoded?.Keep(data.Name, result) ?? result;
            }
            catch
            {
                // A screenplay is kept before it is complete, so a failed one must be dropped or
                // the next request would get the half-read object.
                decoded?.Forget(data.Name);
                throw;
            }
            finally
            {
                current = previous;
            }
        }
    }

    public Screenplays ReadScreenplay(JsonElement root)
    {
        RequireObject(root, "");
        // Kept before its actions are read, so that a reference back to it finds this object.
        var screenplays = new Screenplays { Name = data.Name };
        decoded?.Keep(data.Name, screenplays);
        screenplays.Guid = RequireGuid(root, "");
        // The screenplay is read by hand, so the serializer's refusal of unknown members has to be
        // repeated here.
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name is not ("Guid" or "Actions"))
            {
                throw Fault(member.Name, "a screenplay has only \"Guid\" and \"Actions\"");
            }
        }
        if (!root.TryGetProperty("Actions", out var actions) || actions.ValueKind != JsonValueKind.Array)
        {
            throw Fault("Actions", "a screenplay's actions are an array");
        }
        screenplays.Actions = ReadActions(actions, "Actions");
        return screenplays;
    }

    /// <summary>
    /// Reads an action written in place or an action asset's root, for which field is empty. The
    /// field is the prefix of the place named in faults.
    /// </summary>
    public ActionBase ReadAction(JsonElement element, string field)
    {
        RequireObject(element, field);
        if (!element.TryGetProperty(TypeMember, out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw Fault(field, $"an action names its kind in \"{TypeMember}\"");
        }
        var type = ContentDecoders.FindActionKind(typeName.GetString()!) ?? throw Fault(Join(field, TypeMember), $"no action kind is called '{typeName.GetString()}'");
        // Only checks that the Guid is there; its value is set by the deserialisation below, as
        // the member stays in the fields.
        RequireGuid(element, field);
        // Works on a copy, since a JsonElement cannot be edited. The two removed members are not
        // fields of the action, and the options refuse unknown members.
        var fields = JsonNode.Parse(element.GetRawText())!.AsObject();
        fields.Remove(TypeMember);
        fields.Remove(IdMember);
        try
        {
            return (ActionBase)fields.Deserialize(type, ContentJson.Options)!;
        }
        catch (JsonException e)
        {
            // The serializer gives the path from the action's root: "$.VideoClip" in the action at
            // "Actions[2]" becomes "Actions[2].VideoClip". A bare "$" leaves just the field.
            throw Fault(Join(field, e.Path?.TrimStart('$', '.') ?? ""), ContentJson.Reason(e));
        }
    }

    public Character ReadCharacter(JsonElement root)
    {
        RequireObject(root, "");
        try
        {
            return root.Deserialize<Character>(ContentJson.CharacterOptions)!;
        }
        catch (JsonException e)
        {
            throw Fault(e.Path?.TrimStart('$', '.') ?? "", ContentJson.Reason(e));
        }
    }

    /// <summary>The asset a reference names, loaded from the bundle being read or from an open bundle it depends on.</summary>
    public T Resolve<T>(string bundleName, string assetName) where T : EngineObject
    {
        // The bundle being read is used directly; another one must already be loaded, as none is
        // opened here.
        var bundle = data.Bundle is { } own && SameBundle(own.Name, bundleName) ? own : AssetBundle.FindLoaded(bundleName);
        if (bundle is null)
        {
            // Thrown as JsonException, not as a Fault, because the field is unknown here: the
            // serializer adds the path, or ReadActions names the entry.
            throw new JsonException($"the bundle '{bundleName}' is not open");
        }
        return bundle.LoadAsset<T>(assetName)
            ?? throw new JsonException($"the bundle '{bundleName}' holds no {ContentDecoders.KindOf(typeof(T))} '{assetName}'");
    }

    private List<ActionBase> ReadActions(JsonElement array, string field)
    {
        // The ids are collected in a first pass so that a reference may stand before the
        // definition it names. Entries that are not objects are passed over here and refused in
        // the second pass.
        var index = 0;
        foreach (var entry in array.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(IdMember, out var id))
            {
                var entryField = $"{field}[{index}]";
                if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } name)
                {
                    throw Fault(Join(entryField, IdMember), "an action's id is a non-empty text");
                }
                if (!definitions.TryAdd(name, (entry, entryField)))
                {
                    throw Fault(Join(entryField, IdMember), $"the id '{name}' is given to two actions");
                }
            }
            index++;
        }
        var actions = new List<ActionBase>();
        index = 0;
        foreach (var entry in array.EnumerateArray())
        {
            var entryField = $"{field}[{index++}]";
            RequireObject(entry, entryField);
            if (entry.TryGetProperty(RefMember, out var reference))
            {
                if (entry.EnumerateObject().Count() != 1 || reference.ValueKind != JsonValueKind.String)
                {
                    throw Fault(entryField, $"a reference to an action of this file is {{\"{RefMember}\": id}}");
                }
                // With [{"$ref": "a"}, {"$id": "a", ...}] the action is built at index 0, and the
                // list holds the same object twice.
                actions.Add(Defined(reference.GetString()!, entryField));
            }
            else if (entry.TryGetProperty(AssetMember, out _) || entry.TryGetProperty(BundleMember, out _))
            {
                var (bundleName, assetName) = ReadAssetReference(entry, entryField);
                // No serializer surrounds this call to supply a path, so the entry's place is
                // added here.
                try
                {
                    actions.Add(Resolve<ActionBase>(bundleName, assetName));
                }
                catch (JsonException e)
                {
                    throw Fault(entryField, e.Message);
                }
            }
            else if (entry.TryGetProperty(IdMember, out var id))
            {
                // The first pass has checked this id and stored its definition, so the lookup
                // finds it.
                actions.Add(Defined(id.GetString()!, entryField));
            }
            else
            {
                actions.Add(ReadAction(entry, entryField));
            }
        }
        return actions;
    }

    // An action with an id is made once, where it is first needed, whether by its definition or by a reference.
    private ActionBase Defined(string id, string field)
    {
        if (defined.TryGetValue(id, out var action))
        {
            return action;
        }
        if (!definitions.TryGetValue(id, out var definition))
        {
            throw Fault(field, $"no action of this file has the id '{id}'");
        }
        // Uses the definition's own place, so a fault points at the faulty action and not at the
        // entry that refers to it.
        action = ReadAction(definition.Element, definition.Field);
        defined.Add(id, action);
        return action;
    }

    private (string Bundle, string Asset) ReadAssetReference(JsonElement entry, string field)
    {
        if (entry.EnumerateObject().Count() == 2
            && entry.TryGetProperty(BundleMember, out var bundle) && bundle.GetString() is { Length: > 0 } bundleName
            && entry.TryGetProperty(AssetMember, out var asset) && asset.GetString() is { Length: > 0 } assetName)
        {
            return (bundleName, assetName);
        }
        throw Fault(field, $"a reference to an asset is {{\"{BundleMember}\": name, \"{AssetMember}\": name}}");
    }

    private string RequireGuid(JsonElement element, string field)
    {
        if (element.TryGetProperty("Guid", out var guid) && guid.ValueKind == JsonValueKind.String && guid.GetString() is { Length: > 0 } text)
        {
            return text;
        }
        throw Fault(Join(field, "Guid"), "a non-empty Guid is required");
    }

    /// <summary>
    /// Has to run before members are looked up, because TryGetProperty throws on an element that is
    /// not an object.
    /// </summary>
    private void RequireObject(JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fault(field, "an object is required");
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw. A missing Guid can read "The screenplay Intro
    /// of chapter1: Actions[3].Guid: a non-empty Guid is required".
    /// </summary>
    private InvalidDataException Fault(string field, string message) =>
        new($"The {data.Kind} {data.Name}{(data.Bundle is { } bundle ? $" of {bundle.Name}" : "")}: {(field.Length > 0 ? field + ": " : "")}{message}");

    private static JsonDocument Parse(AssetData data)
    {
        try
        {
            return JsonDocument.Parse(data.Bytes);
        }
        catch (JsonException e)
        {
            // The position cut from the message is still available in the inner exception.
            throw new InvalidDataException($"The {data.Kind} {data.Name}: invalid JSON: {ContentJson.Reason(e)}", e);
        }
    }

    /// <summary>
    /// Ignores folder, extension and case, so "Story/Chapter1.bundle" and "chapter1" are the same
    /// bundle.
    /// </summary>
    private static bool SameBundle(string openName, string reference) =>
        string.Equals(Path.GetFileNameWithoutExtension(openName), Path.GetFileNameWithoutExtension(reference), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Adds the dot only between two non-empty parts: "Actions[0]" and "Guid" give
    /// "Actions[0].Guid", while an empty side gives the other alone.
    /// </summary>
    private static string Join(string field, string member) => field.Length == 0 ? member : member.Length == 0 ? field : $"{field}.{member}";

    // The story assets of one bundle that are alive, by name; its lock runs the bundle's decodes one at a time.
    private sealed class DecodedAssets
    {
        /// <summary>
        /// Asset names ignore case here, unlike the action ids of a file, which must match exactly.
        /// </summary>
        private readonly Dictionary<string, EngineObject> assets = new(StringComparer.OrdinalIgnoreCase);

        /// <summary>
        /// An object that is no longer alive counts as absent, so its name is decoded afresh and
        /// Keep replaces the entry.
        /// </summary>
        public EngineObject? Find(string name) => assets.TryGetValue(name, out var asset) && asset.IsAlive ? asset : null;

        // The first object kept under a name stays the one; a later one for the same name gives way to it.
        public T Keep<T>(string name, T asset) where T : EngineObject
        {
            if (Find(name) is T kept)
            {
                return kept;
            }
            assets[name] = asset;
            return asset;
        }

        public void Forget(string name) => assets.Remove(name);
    }
}
