/*
 * Turns a command line into one content build and its outcome into an exit code. Run picks the
 * mode from the shape of the arguments, makes the paths absolute, lets ContentBuilder do the work,
 * then writes either the errors or a one-line summary. A null target marks the mode that writes id
 * tables instead of bundles.
 */
namespace Norvane.Content;

/// <summary>The tool's entry point as a library, so tests run a build in-process.</summary>
public static class ContentTool
{
    /// <summary>
    /// Exit codes: 1 also covers a missing content folder and a file-system failure during the
    /// build, 2 arguments that match no form.
    /// </summary>
    public const int Succeeded = 0;
    public const int ContentFailed = 1;
    public const int UsageFailed = 2;

    private const string Usage = """
        usage: Norvane.Content CONTENT_FOLDER STREAMING_ASSETS_FOLDER [--check-ids ID_TABLE_FOLDER]
               Norvane.Content --write-ids CONTENT_FOLDER ID_TABLE_FOLDER
        """;

    /// <summary>
    /// Builds the content folder into the output folder (checking the id tables against the catalogue when asked), or
    /// checks the content and writes the id tables; 0 on success, 1 with every error written as "file(line,col): error: field: message".
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string content;
        string? target;
        IdTableTarget? idTables;
        switch (args)
        {
            // The guard sends "--write-ids content", with its second folder forgotten, to the
            // usage text; without it the flag would be taken as the content folder.
            case [var from, var to] when !from.StartsWith("--", StringComparison.Ordinal):
                (content, target, idTables) = (from, to, null);
                break;
            case [var from, var to, "--check-ids", var folder]:
                (content, target, idTables) = (from, to, new IdTableTarget(Path.GetFullPath(folder), Write: false));
                break;
            case ["--write-ids", var from, var folder]:
                (content, target, idTables) = (from, null, new IdTableTarget(Path.GetFullPath(folder), Write: true));
                break;
            default:
                errors.WriteLine(Usage);
                return UsageFailed;
        }
        content = Path.GetFullPath(content);
        target = target is null ? null : Path.GetFullPath(target);
        if (!Directory.Exists(content))
        {
            errors.WriteLine($"{content}: error: the content folder does not exist");
            return ContentFailed;
        }
        ContentBuildResult result;
        try
        {
            result = new ContentBuilder(content, target, idTables).Build();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{target ?? idTables?.Folder}: error: {e.Message}");
            return ContentFailed;
        }
        foreach (var error in result.Errors)
        {
            errors.WriteLine(error);
        }
        if (result.Errors.Count > 0)
        {
            errors.WriteLine($"Content build failed with {result.Errors.Count} error(s); nothing was written.");
            return ContentFailed;
        }
        // The one arm that leaves target null also sets idTables, which is why the "!" below
        // holds.
        if (target is null)
        {
            output.WriteLine($"Content: {result.IdTables} id table(s) written to {idTables!.Folder}");
        }
        else
        {
            output.WriteLine($"Content: {result.Bundles} bundle(s) and {result.Resources} resource(s) written to {target}");
        }
        return Succeeded;
    }
}
