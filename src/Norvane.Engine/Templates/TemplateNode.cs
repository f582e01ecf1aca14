namespace Norvane.Engine.Templates;

/// <summary>One scene object of a template: what its copy is made with, and where it sits in the tree.</summary>
internal sealed class TemplateNode
{
    private readonly List<TemplateComponent> components = new();
    private readonly List<TemplateNode> children = new();

    public TemplateNode(TemplateNode? parent, int index, string name, string field)
    {
        Parent = parent;
        Index = index;
        Name = name;
        Field = field;
        Path = parent is null ? name : $"{parent.Path}/{name}";
        parent?.children.Add(this);
    }

    public TemplateNode? Parent { get; }

    /// <summary>The node's place in the template's pre-order walk; the root is 0.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>The names from the root down, joined by '/', as references write it.</summary>
    public string Path { get; }

    /// <summary>Where the node is written, as a JSON path ("" for the root).</summary>
    public string Field { get; }

    public string Tag { get; set; } = "Untagged";

    public bool Active { get; set; } = true;

    public int Layer { get; set; }

    public bool IsRect { get; set; }

    public TemplateTransform Transform { get; set; } = TemplateTransform.Default;

    public List<TemplateComponent> Components => components;

    public IReadOnlyList<TemplateNode> Children => children;
}
