namespace Norvane.Engine.Templates;

/// <summary>One fault of template data: the field (a JSON path, "$" for the whole document) and what is wrong.</summary>
public sealed record TemplateProblem(string Field, string Message)
{
    public override string ToString() => $"{Field}: {Message}";
}
