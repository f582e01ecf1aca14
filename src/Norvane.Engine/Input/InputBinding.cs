namespace Norvane.Engine.Input;

/// <summary>One binding as the action definition states it: a control path, a composite head or a composite part.</summary>
public sealed class InputBinding
{
    internal InputBinding(string name, Guid id, string path, string interactions, string processors, string groups, string action, bool isComposite, bool isPartOfComposite)
    {
        Name = name;
        Id = id;
        Path = path;
        Interactions = interactions;
        Processors = processors;
        Groups = groups;
        Action = action;
        IsComposite = isComposite;
        IsPartOfComposite = isPartOfComposite;
    }

    /// <summary>Empty for a plain binding, the composite's name for a head, the part's name for a part.</summary>
    public string Name { get; }

    public Guid Id { get; }

    public string Path { get; }

    public string Interactions { get; }

    public string Processors { get; }

    public string Groups { get; }

    /// <summary>The name of the action the binding feeds.</summary>
    public string Action { get; }

    public bool IsComposite { get; }

    public bool IsPartOfComposite { get; }

    public override string ToString() => IsPartOfComposite ? $"{Name}:{Path}" : Path;
}
