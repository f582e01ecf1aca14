namespace Norvane.Content;

/// <summary>The content build's command line: Norvane.Content CONTENT_FOLDER STREAMING_ASSETS_FOLDER [--check-ids FOLDER], or Norvane.Content --write-ids CONTENT_FOLDER FOLDER.</summary>
public static class Program
{
    public static int Main(string[] args) => ContentTool.Run(args, Console.Out, Console.Error);
}
