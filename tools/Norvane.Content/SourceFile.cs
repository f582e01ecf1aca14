namespace Norvane.Content;

/// <summary>A file of the content folder: its full path and its path below the content folder, with '/' between folders.</summary>
public sealed record SourceFile(string FullPath, string RelativePath)
{
    public static SourceFile Under(string root, string fullPath) =>
        new(fullPath, Path.GetRelativePath(root, fullPath).Replace('\\', '/'));
}
