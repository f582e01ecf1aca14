namespace Norvane.Engine.Injection;

/// <summary>How long a registered object lives and how widely one instance is shared.</summary>
public enum Lifetime
{
    /// <summary>One instance for the scope that registered it and every scope below it.</summary>
    Singleton,

    /// <summary>One instance for each scope it is resolved in.</summary>
    Scoped,

    /// <summary>A new instance each time it is resolved or injected.</summary>
    Transient,
}
