namespace Norvane.Scripts.Settings;

/// <summary>The save archives by kind: a list for every <see cref="ArchiveType"/>, kept in step with the archive files.</summary>
/// <remarks>Only <see cref="PlayerSettingsManager"/> changes it, as it writes and deletes files; views read it.</remarks>
public sealed class PlayerArchiveTable
{
    private readonly Dictionary<ArchiveType, List<PlayerArchive>> lists =
        Enum.GetValues<ArchiveType>().ToDictionary(type => type, _ => new List<PlayerArchive>());

    /// <summary>The archives of one kind, in table order.</summary>
    public IReadOnlyList<PlayerArchive> this[ArchiveType type] => lists[type];

    internal void Add(PlayerArchive archive) => lists[archive.ArchiveType].Add(archive);

    internal bool Contains(PlayerArchive archive) => lists.Values.Any(list => list.Contains(archive));

    // An archive's type may have been changed since it joined; look in every list.
    internal bool Remove(PlayerArchive archive) => lists.Values.Any(list => list.Remove(archive));

    // The list object stays the same, so a view holding it sees the change.
    internal void Replace(ArchiveType type, IEnumerable<PlayerArchive> archives)
    {
        var list = lists[type];
        var kept = archives.ToList();
        list.Clear();
        list.AddRange(kept);
    }

    internal void Clear()
    {
        foreach (var list in lists.Values)
        {
            list.Clear();
        }
    }

    internal bool HasName(string name) =>
        lists.Values.Any(list => list.Any(archive => string.Equals(archive.ArchiveName, name, StringComparison.OrdinalIgnoreCase)));
}
