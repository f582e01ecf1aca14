using System.Text.Json;
using Norvane.Engine.Templates;

namespace Norvane.Content;

/// <summary>
/// Checks every template file: its structure, the paths and components of its references inside the template,
/// and its asset references against the bundles being built. Component types and their fields are the game's,
/// so they are checked when the game loads the template.
/// </summary>
public static class TemplateCheck
{
    public const string Ending = ".template.json";

    /// <param name="assetsByBundle">The asset names of each bundle being built, by bundle name.</param>
    public static void Check(IEnumerable<(SourceFile File, JsonDocument Document)> documents,
        IReadOnlyDictionary<string, IReadOnlySet<string>> assetsByBundle, ICollection<ContentError> errors)
    {
        foreach (var (file, document) in documents.Where(d => d.File.RelativePath.EndsWith(Ending, StringComparison.OrdinalIgnoreCase)))
        {
            var problems = new List<TemplateProblem>();
            var structure = TemplateStructure.Read(document.RootElement, problems);
            foreach (var problem in problems)
            {
                errors.Add(new ContentError(file.FullPath, problem.Field, problem.Message));
            }
            foreach (var reference in structure.AssetReferences)
            {
                if (!assetsByBundle.TryGetValue(reference.Bundle, out var assets))
                {
                    errors.Add(new ContentError(file.FullPath, reference.Field + ".$bundle", $"'{reference.Bundle}' is not a bundle listed in {ContentBuilder.BundleListFile}"));
                }
                else if (!assets.Contains(reference.Asset))
                {
                    errors.Add(new ContentError(file.FullPath, reference.Field + ".$asset", $"the bundle {reference.Bundle} has no asset '{reference.Asset}'"));
                }
            }
        }
    }
}
