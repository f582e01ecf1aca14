using System.Text.Json.Serialization;
using Norvane.Engine.Assets;

namespace Norvane.Scripts.Settings;

/// <summary>One saved story position: the stage, its step counters, the choices made, the condition values, a screenshot and when it was saved.</summary>
/// <remarks>Member order is the file's member order: the two fields first, then the properties.</remarks>
public sealed class PlayerArchive
{
    /// <summary>The kind of save, written by name.</summary>
    [JsonInclude]
    [JsonPropertyOrder(-2)]
    [JsonConverter(typeof(EnumNameConverter<ArchiveType>))]
    public ArchiveType ArchiveType = ArchiveType.Auto;

    /// <summary>The file name the archive is stored under, set at its first save.</summary>
    [JsonInclude]
    [JsonPropertyOrder(-1)]
    public string ArchiveName = string.Empty;

    /// <summary>The archive format version at the last save.</summary>
    public int Version { get; set; }

    /// <summary>The archive format subversion at the last save.</summary>
    public int Subversion { get; set; }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC at the last save that set the time.</summary>
    public long SaveTime { get; set; }

    /// <summary>The slot index within its type.</summary>
    public int Index { get; set; }

    /// <summary>The id of the stage template the position is in.</summary>
    public string? StageId { get; set; }

    public int Step { get; set; }

    public int LogicStep { get; set; }

    public int ProgramStep { get; set; }

    /// <summary>The branch indices chosen so far, in order; null when none were recorded.</summary>
    public List<int>? BranchOptionIndex { get; set; }

    /// <summary>Base64 text of a PNG screenshot; null when the archive has none.</summary>
    public string? Screenshot { get; set; }

    /// <summary>The text language at the last save, written as its number.</summary>
    public LanguageEnum Language { get; set; } = LanguageEnum.None;

    /// <summary>The story's branch-condition values, by condition name.</summary>
    public Dictionary<string, int> BranchConditions { get; set => field = value ?? new(); } = new();

    // A save works on a copy and takes its stamps only once the file is written, so a failed write changes nothing.
    internal PlayerArchive Copy() => (PlayerArchive)MemberwiseClone();

    internal void TakeStamps(PlayerArchive written)
    {
        ArchiveName = written.ArchiveName;
        Index = written.Index;
        SaveTime = written.SaveTime;
        Version = written.Version;
        Subversion = written.Subversion;
        Language = written.Language;
    }
}
