namespace Norvane.Tests.UI;

/// <summary>What the test presenters did, in order; the UI scene hands the same one to every presenter.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>The lines since the last take, and forgets them.</summary>
    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }
}
