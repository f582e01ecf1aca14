namespace Norvane.Content;

/// <summary>The tool's entry point as a library, so tests run a build in-process.</summary>
public static class ContentTool
{
    public const int Succeeded = 0;
    public const int ContentFailed = 1;
    public const int UsageFailed = 2;

    /// <summary>Builds the content folder into the output folder; 0 on success, 1 with every error written as "file(line,col): error: field: message".</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length != 2)
        {
            errors.WriteLine("usage: Norvane.Content CONTENT_FOLDER STREAMING_ASSETS_FOLDER");
            return UsageFailed;
        }
        var content = Path.GetFullPath(args[0]);
        var target = Path.GetFullPath(args[1]);
        if (!Directory.Exists(content))
        {
            errors.WriteLine($"{content}: error: the content folder does not exist");
            return ContentFailed;
        }
        ContentBuildResult result;
        try
        {
            result = new ContentBuilder(content, target).Build();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{target}: error: {e.Message}");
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
        output.WriteLine($"Content: {result.Bundles} bundle(s) and {result.Resources} resource(s) written to {target}");
        return Succeeded;
    }
}
