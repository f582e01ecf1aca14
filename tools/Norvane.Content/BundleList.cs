/*
 * Turns the JSON list into BundleDefinition records and adds mistakes to the caller's error
 * collection instead of throwing, so one run can report several. ReadBundle gives null for an
 * entry that cannot be used, and Read drops it and goes on. Dependencies are checked after all
 * entries are read, since a bundle may depend on one listed later. The returned list can therefore
 * be incomplete or hold faulty dependencies, and the errors tell whether it can be used.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Norvane.Content;

/// <summary>Reads the bundle list, {"bundles": [{"name": "...", "dependencies": ["..."]}]}, and checks names and dependencies.</summary>
public static partial class BundleList
{
    public static List<BundleDefinition> Read(SourceFile file, JsonElement root, ICollection<ContentError> errors)
    {
        var bundles = new List<BundleDefinition>();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new ContentError(file.FullPath, "bundles", "an array of bundles is required"));
            return bundles;
        }
        UnknownMembers(file, root, "", ["bundles"], errors);
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (ReadBundle(file, item, index, errors) is { } bundle)
            {
                // The first bundle of a name wins. Keeping the second would make ToDictionary in
                // CheckDependencies throw on the repeated key.
                if (bundles.Any(b => b.Name == bundle.Name))
                {
                    errors.Add(new ContentError(file.FullPath, $"{bundle.Field}.name", $"the bundle {bundle.Name} is listed twice"));
                }
                else
                {
                    bundles.Add(bundle);
                }
            }
            // Rejected entries count too, so a bundle's Field points to its place in the source:
            // if entry 0 is dropped, the next one is still bundles[1].
            index++;
        }
        CheckDependencies(file, bundles, errors);
        return bundles;
    }

    private static BundleDefinition? ReadBundle(SourceFile file, JsonElement item, int index, ICollection<ContentError> errors)
    {
        var field = $"bundles[{index}]";
        if (item.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file.FullPath, field, "a bundle is an object with a name and dependencies"));
            return null;
        }
        // An unknown member is reported but does not cost the bundle its place in the list.
        UnknownMembers(file, item, field + ".", ["name", "dependencies"], errors);
        if (!item.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
        {
            errors.Add(new ContentError(file.FullPath, $"{field}.name", "a bundle name is required"));
            return null;
        }
        var name = nameValue.GetString()!;
        // An empty name fails as well, as the pattern needs at least one character.
        if (!NamePattern().IsMatch(name))
        {
            errors.Add(new ContentError(file.FullPath, $"{field}.name", $"'{name}': bundle names are lower-case letters, digits, '_' and '-'"));
            return null;
        }
        var dependencies = new List<string>();
        // Leaving the member out means no dependencies; a value that is not an array rejects the
        // whole bundle.
        if (item.TryGetProperty("dependencies", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError(file.FullPath, $"{field}.dependencies", "dependencies are an array of bundle names"));
                return null;
            }
            var i = 0;
            foreach (var dependency in list.EnumerateArray())
            {
                if (dependency.ValueKind != JsonValueKind.String)
                {
                    errors.Add(new ContentError(file.FullPath, $"{field}.dependencies[{i}]", "a dependency is a bundle name"));
                }
                else
                {
                    dependencies.Add(dependency.GetString()!);
                }
                i++;
            }
        }
        return new BundleDefinition(name, dependencies, index);
    }

    private static void CheckDependencies(SourceFile file, List<BundleDefinition> bundles, ICollection<ContentError> errors)
    {
        var byName = bundles.ToDictionary(b => b.Name);
        foreach (var bundle in bundles)
        {
            for (var i = 0; i < bundle.Dependencies.Count; i++)
            {
                var dependency = bundle.Dependencies[i];
                var field = $"{bundle.Field}.dependencies[{i}]";
                // Reported here as a mistake of its own; FindCycle passes over such a link, so it
                // is not told again as a cycle.
                if (dependency == bundle.Name)
                {
                    errors.Add(new ContentError(file.FullPath, field, $"the bundle {bundle.Name} depends on itself"));
                }
                else if (!byName.ContainsKey(dependency))
                {
                    errors.Add(new ContentError(file.FullPath, field, $"'{dependency}' is not a listed bundle"));
                }
            }
        }
        // Each cycle is told once, at the first listed bundle on it.
        var done = new HashSet<string>();
        foreach (var bundle in bundles)
        {
            // The done set is shared by all starting points, while each walk gets a fresh path.
            // The method returns after the first cycle found, and the error is placed at cycle[0],
            // the bundle through which the walk entered the cycle.
            if (FindCycle(bundle.Name, byName, new List<string>(), done) is { } cycle)
            {
                errors.Add(new ContentError(file.FullPath, $"{byName[cycle[0]].Field}.dependencies", $"dependency cycle {string.Join(" -> ", cycle)}"));
                return;
            }
        }
    }

    /// <summary>
    /// Walks the dependencies depth first. The path holds the names from the start to the current
    /// bundle, and meeting one of them again closes a cycle. If a needs b, b needs c and c needs b,
    /// the path is a, b, c when b comes up at index 1, and the result is b, c, b, without the a
    /// that merely leads there.
    /// </summary>
    private static List<string>? FindCycle(string name, Dictionary<string, BundleDefinition> byName, List<string> path, HashSet<string> done)
    {
        var at = path.IndexOf(name);
        if (at >= 0)
        {
            return [.. path[at..], name];
        }
        // Names in done were walked fully without a cycle, so shared dependencies are not walked
        // again. An unlisted name is a dead end here, having been reported already.
        if (done.Contains(name) || !byName.TryGetValue(name, out var bundle))
        {
            return null;
        }
        path.Add(name);
        foreach (var dependency in bundle.Dependencies)
        {
            if (dependency != name && FindCycle(dependency, byName, path, done) is { } cycle)
            {
                return cycle;
            }
        }
        // Taken off the path before returning, so that two bundles sharing a dependency are not
        // mistaken for a cycle.
        path.RemoveAt(path.Count - 1);
        done.Add(name);
        return null;
    }

    /// <summary>
    /// Enumerating works on JSON objects alone, so callers check the value's kind first. Names are
    /// compared with case, so "Name" counts as unknown. The prefix gives the place: "bundles[0]."
    /// and a member "size" make "bundles[0].size".
    /// </summary>
    private static void UnknownMembers(SourceFile file, JsonElement item, string prefix, string[] known, ICollection<ContentError> errors)
    {
        foreach (var member in item.EnumerateObject())
        {
            if (!known.Contains(member.Name))
            {
                errors.Add(new ContentError(file.FullPath, prefix + member.Name, $"unknown member; expected {string.Join(", ", known)}"));
            }
        }
    }

    // Names become file names, so they stay within one safe, lower-case alphabet.
    [GeneratedRegex("^[a-z0-9_-]+$")]
    private static partial Regex NamePattern();
}
