/*
 * Drives a whole content build: parse the JSON files, run the checks, compile the bundle and
 * resource folders, read the catalogue against the compiled bundles, and only then write. The
 * steps add to one shared errors list and carry on, so a single run reports as many faults as it
 * can; Build looks at the list once, before the first write. That list is not cleared between
 * calls, so a builder serves one Build. The parsed documents are shared by the steps and disposed
 * when Build ends.
 */
using System.Text.Json;
using Norvane.Engine.Assets;

namespace Norvane.Content;

/// <summary>
/// Builds a content folder into a streaming-assets folder. Content: "bundles.json" lists the bundles,
/// "bundles/NAME/" holds each bundle's source files, "resources/" the built-in resources, "catalogue.json" the asset
/// catalogue; every JSON file anywhere in the folder must parse. Output: "AssetBundles/NAME.bundle" per bundle, the
/// manifest bundle "AssetBundles/AssetBundles", and "resources.bundle" with the catalogue as "AssetInfoList".
/// </summary>
public sealed class ContentBuilder
{
    public const string BundleListFile = "bundles.json";
    public const string BundlesFolder = "bundles";
    public const string ResourcesFolder = "resources";

    /// <summary>The output folder of the bundles, and the file name of the manifest bundle in it.</summary>
    public const string AssetBundlesFolder = "AssetBundles";

    /// <summary>
    /// Added to a bundle's name both for its file and for its manifest entry, so the two agree:
    /// "ui" becomes "ui.bundle" in each.
    /// </summary>
    public const string BundleExtension = ".bundle";

    private readonly string contentRoot;
    private readonly string? outputRoot;
    /// <summary>
    /// Null leaves id tables alone. Otherwise its Write flag chooses between writing them and
    /// comparing the existing ones with the catalogue.
    /// </summary>
    private readonly IdTableTarget? idTables;
    /// <summary>
    /// FindCompiler searches this list by file ending. The order matters only when two compilers
    /// claim the same ending, where the earlier one wins.
    /// </summary>
    private readonly List<IAssetCompiler> compilers =
        [new TextAssetCompiler(), new DataAssetCompiler(), new SoundRecipeCompiler(), new OggClipCompiler(), new PictureCompiler(), new AtlasCompiler(), new MaterialCompiler(), new TemplateCompiler(), new StoryAssetCompiler(), new VideoRecipeCompiler(), new ClipCompiler(), new InputMapCompiler()];
    private readonly List<IJsonCheck> checks = [new LanguageTableCheck()];
    /// <summary>
    /// Filled by this class and by the checks and compilers it is handed to; a single entry stops
    /// all writing.
    /// </summary>
    private readonly List<ContentError> errors = new();

    /// <param name="outputRoot">Where the bundles go; null checks the content and writes none.</param>
    /// <param name="idTables">The folder of the game's id tables, to check against the catalogue or to write.</param>
    public ContentBuilder(string contentRoot, string? outputRoot, IdTableTarget? idTables = null)
    {
        this.contentRoot = contentRoot;
        this.outputRoot = outputRoot;
        this.idTables = idTables;
    }

    /// <summary>
    /// Errors in the content come back in the result rather than as exceptions. The documents must
    /// stay undisposed until the checks and readers are done, because a JsonElement can be read
    /// only while its document lives; hence the finally block around everything after parsing.
    /// </summary>
    public ContentBuildResult Build()
    {
        var documents = ParseJsonFiles();
        try
        {
            foreach (var (file, document) in documents)
            {
                foreach (var check in checks.Where(c => c.AppliesTo(file)))
                {
                    check.Check(file, document.RootElement, errors);
                }
            }
            var bundles = ReadBundles(documents);
            // Compiled before the cross-checks, which need to know which assets each bundle really
            // holds.
            var compiled = bundles.ToDictionary(b => b, b => CompileFolder(Path.Combine(contentRoot, BundlesFolder, b.Name)));
            TemplateCheck.Check(documents, compiled.ToDictionary(p => p.Key.Name, p => (IReadOnlySet<string>)p.Value.Select(a => a.Name).ToHashSet(StringComparer.OrdinalIgnoreCase)), errors);
            StoryContentCheck.Check(documents, compiled, errors);
            DataAssetSpriteCheck.Check(documents, compiled, errors);
            var resourcesFolder = Path.Combine(contentRoot, ResourcesFolder);
            // The resources folder is optional. The list must be a fresh, growable one even then,
            // because ReadCatalogue adds the catalogue asset to it.
            var resources = Directory.Exists(resourcesFolder) ? CompileFolder(resourcesFolder) : [];
            var catalogue = ReadCatalogue(documents, compiled, resources);
            // The gate before any output: id tables and bundles are written only past this point,
            // so a faulty build leaves the earlier output as it was.
            if (errors.Count > 0)
            {
                return new ContentBuildResult(errors, 0, 0);
            }
            // The catalogue cannot be null here when id tables are wanted: a missing file was
            // reported by ReadCatalogue and an unparsable one by ParseJsonFiles, and either error
            // has already ended the build above.
            var idTablesWritten = idTables is { Write: true } ? IdTableWriter.Write(idTables.Folder, catalogue!) : 0;
            // A run without an output folder can still have written id tables, so their count is
            // passed on.
            if (outputRoot is null)
            {
                return new ContentBuildResult(errors, 0, 0, idTablesWritten);
            }
            Write(outputRoot, compiled, resources);
            // The resource count includes the catalogue: three files in the folder plus a
            // catalogue give 4.
            return new ContentBuildResult(errors, bundles.Count, resources.Count, idTablesWritten);
        }
        finally
        {
            foreach (var (_, document) in documents)
            {
                document.Dispose();
            }
        }
    }

    // The catalogue is checked against the bundles as built and joins the resources as "AssetInfoList"; null when the
    // content has none, which only an id-table target makes an error.
    private List<CatalogueTable>? ReadCatalogue(List<(SourceFile File, JsonDocument Document)> documents, Dictionary<BundleDefinition, List<CompiledAsset>> bundles, List<CompiledAsset> resources)
    {
        // When nothing matches, the default tuple comes back with a null Document, which is what
        // the next test looks for.
        var source = documents.FirstOrDefault(d => d.File.RelativePath == CatalogueSchema.FileName);
        if (source.Document is null)
        {
            var path = Path.Combine(contentRoot, CatalogueSchema.FileName);
            // A file that exists but is not among the documents failed to parse and has been
            // reported already, so only true absence is told here.
            if (idTables is not null && !File.Exists(path))
            {
                errors.Add(new ContentError(path, "", "the catalogue is missing, so the id tables cannot be made"));
            }
            return null;
        }
        var tables = CatalogueReader.Read(source.File, source.Document.RootElement, errors);
        // Asset names are matched without regard to case, and ToDictionary throws on two that are
        // equal in that way; CompileFolder prevents this by refusing the second source file.
        var assets = bundles.ToDictionary(
            pair => pair.Key.Name,
            pair => pair.Value.ToDictionary(a => a.Name, a => a.Kind, StringComparer.OrdinalIgnoreCase));
        CatalogueReferences.Check(source.File, tables, assets, errors);
        if (resources.Any(r => string.Equals(r.Name, CatalogueSchema.ResourceName, StringComparison.OrdinalIgnoreCase)))
        {
            errors.Add(new ContentError(Path.Combine(contentRoot, ResourcesFolder), "", $"the resource name '{CatalogueSchema.ResourceName}' is the catalogue's"));
        }
        else
        {
            resources.Add(CatalogueResource.Compile(tables));
        }
        // Only the comparison runs here, since it can add errors. Writing waits in Build until the
        // error list is known to be empty.
        if (idTables is { Write: false })
        {
            IdTableWriter.Check(idTables.Folder, tables, errors);
        }
        return tables;
    }

    /// <summary>
    /// Takes every JSON file under the content root, not just those a later step reads. A file that
    /// fails to parse is reported and left out, so later steps must not take its absence for a
    /// missing file.
    /// </summary>
    private List<(SourceFile File, JsonDocument Document)> ParseJsonFiles()
    {
        var documents = new List<(SourceFile, JsonDocument)>();
        foreach (var file in SourceFiles(contentRoot).Where(f => f.RelativePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
        {
            try
            {
                documents.Add((file, JsonDocument.Parse(File.ReadAllBytes(file.FullPath))));
            }
            catch (JsonException e)
            {
                errors.Add(new ContentError(file.FullPath, e.Path ?? "", ParseMessage(e), (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1));
            }
        }
        return documents;
    }

    /// <summary>
    /// Compares the bundle list with the folders in both directions: a listed bundle without a
    /// folder and a folder without a listing are both errors.
    /// </summary>
    private List<BundleDefinition> ReadBundles(List<(SourceFile File, JsonDocument Document)> documents)
    {
        var listPath = Path.Combine(contentRoot, BundleListFile);
        var list = documents.FirstOrDefault(d => d.File.RelativePath == BundleListFile);
        if (list.Document is null)
        {
            if (!File.Exists(listPath))
            {
                errors.Add(new ContentError(listPath, "", "the bundle list is missing"));
            }
            return [];
        }
        var bundles = BundleList.Read(list.File, list.Document.RootElement, errors);
        var folders = Path.Combine(contentRoot, BundlesFolder);
        foreach (var bundle in bundles.Where(b => !Directory.Exists(Path.Combine(folders, b.Name))))
        {
            errors.Add(new ContentError(listPath, $"{bundle.Field}.name", $"no folder {BundlesFolder}/{bundle.Name} holds this bundle's assets"));
        }
        if (Directory.Exists(folders))
        {
            // Sorted, so that errors come out in the same order whatever order the file system
            // gives.
            foreach (var folder in Directory.GetDirectories(folders).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(folder);
                if (bundles.All(b => b.Name != name))
                {
                    errors.Add(new ContentError(folder, "", $"the folder is not a bundle listed in {BundleListFile}"));
                }
            }
        }
        // Bundles without a folder are dropped after being reported, because enumerating a folder
        // that does not exist would throw in CompileFolder.
        return bundles.Where(b => Directory.Exists(Path.Combine(folders, b.Name))).ToList();
    }

    /// <summary>
    /// Subfolders are searched too but form no part of an asset's name, so files of the same name
    /// in two subfolders clash, even if they differ in case or go to different compilers.
    /// </summary>
    private List<CompiledAsset> CompileFolder(string folder)
    {
        var assets = new List<CompiledAsset>();
        var sources = new Dictionary<string, SourceFile>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in SourceFiles(folder))
        {
            var name = Path.GetFileName(file.FullPath);
            var (compiler, ending) = FindCompiler(name);
            if (compiler is null)
            {
                errors.Add(new ContentError(file.FullPath, "", $"no compiler takes files ending in '{Path.GetExtension(name)}'"));
                continue;
            }
            // Cuts the whole matched ending, not just the last extension: "walk.clip.json" matched
            // by ".clip.json" gives "walk".
            var assetName = name[..^ending.Length];
            if (assetName.Length == 0)
            {
                errors.Add(new ContentError(file.FullPath, "", "the file name gives an empty asset name"));
                continue;
            }
            if (sources.TryGetValue(assetName, out var first))
            {
                errors.Add(new ContentError(file.FullPath, "", $"the asset name '{assetName}' is also taken by {first.FullPath}"));
                continue;
            }
            // Recorded before compiling, so that a source which fails to compile still holds its
            // name and a second file claiming it is reported in the same run.
            sources[assetName] = file;
            if (compiler.Compile(file, assetName, errors) is { } asset)
            {
                assets.Add(asset);
            }
        }
        return assets;
    }

    // The longest ending wins, so "x.picture.json" can go to another compiler than "x.json".
    private (IAssetCompiler? Compiler, string Ending) FindCompiler(string fileName)
    {
        (IAssetCompiler? Compiler, string Ending) best = (null, "");
        foreach (var compiler in compilers)
        {
            foreach (var ending in compiler.Endings)
            {
                // The strict comparison keeps the earlier compiler when two endings are equally
                // long.
                if (ending.Length > best.Ending.Length && fileName.EndsWith(ending, StringComparison.OrdinalIgnoreCase))
                {
                    best = (compiler, ending);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Called only for a build without errors. New bundles are written before stale ones are
    /// deleted, and the resources bundle goes beside the bundle folder, not in it.
    /// </summary>
    private static void Write(string outputRoot, Dictionary<BundleDefinition, List<CompiledAsset>> bundles, List<CompiledAsset> resources)
    {
        var folder = Path.Combine(outputRoot, AssetBundlesFolder);
        Directory.CreateDirectory(folder);
        // Holds paths exactly as Path.Combine built them from the folder. GetFiles below starts
        // from the same folder string, so the two compare equal; changing the form of only one
        // side would get fresh bundles deleted.
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (bundle, assets) in bundles)
        {
            var writer = new AssetBundleWriter();
            foreach (var asset in assets)
            {
                writer.Add(asset.Name, asset.Kind, asset.Bytes);
            }
            written.Add(WriteBundle(writer, Path.Combine(folder, bundle.Name + BundleExtension)));
        }
        // Dependencies carry the extension as well, so that they match the names the bundles are
        // listed under.
        var manifest = new AssetBundleManifest(bundles.Keys.Select(b =>
            (b.Name + BundleExtension, (IReadOnlyList<string>)b.Dependencies.Select(d => d + BundleExtension).ToArray())));
        var manifestWriter = new AssetBundleWriter().Add(AssetBundleManifest.AssetName, AssetBundleManifest.Kind, manifest.Encode());
        // The manifest must be recorded like the others, or the clean-up would delete it. That
        // clean-up removes any file directly in this folder that the build did not write, so
        // nothing else can be kept there.
        written.Add(WriteBundle(manifestWriter, Path.Combine(folder, AssetBundlesFolder)));
        // Bundles dropped from the content must not linger beside the new ones.
        foreach (var stale in Directory.GetFiles(folder).Where(f => !written.Contains(f)))
        {
            File.Delete(stale);
        }
        var resourcesPath = Path.Combine(outputRoot, Resources.BundleFileName);
        // With no resources left, a bundle from an earlier build must go. File.Delete does nothing
        // if the file is absent, and the output folder exists since CreateDirectory made it above.
        if (resources.Count == 0)
        {
            File.Delete(resourcesPath);
            return;
        }
        var resourcesWriter = new AssetBundleWriter();
        foreach (var asset in resources)
        {
            resourcesWriter.Add(asset.Name, asset.Kind, asset.Bytes);
        }
        WriteBundle(resourcesWriter, resourcesPath);
    }

    /// <summary>
    /// Hands the path back so that the caller can record it as written.
    /// </summary>
    private static string WriteBundle(AssetBundleWriter writer, string path)
    {
        writer.WriteTo(path);
        return path;
    }

    // Hidden files (.gitkeep and the like) are not content.
    private IEnumerable<SourceFile> SourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(path => SourceFile.Under(contentRoot, path))
            .Where(file => !file.RelativePath.Split('/').Any(part => part.StartsWith('.')))
            .OrderBy(file => file.RelativePath, StringComparer.Ordinal);

    // The parser's message ends with the position, which the error carries already.
    private static string ParseMessage(JsonException e)
    {
        // If the position text is not found, the whole message is kept.
        var cut = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return "invalid JSON: " + (cut > 0 ? e.Message[..cut] : e.Message);
    }
}
