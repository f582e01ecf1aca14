namespace Norvane.NodeEditor.Runtime;

/// <summary>A line that branches into several children.</summary>
public sealed class BranchDialogue : CompositeNode
{
}
