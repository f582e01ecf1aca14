using System.Text.Json;

namespace Norvane.Content;

/// <summary>A schema check of the JSON files it applies to, run after every JSON file has parsed.</summary>
public interface IJsonCheck
{
    /// <summary>Whether the check reads this file, by its path below the content folder.</summary>
    bool AppliesTo(SourceFile file);

    void Check(SourceFile file, JsonElement root, ICollection<ContentError> errors);
}
