namespace Norvane.NodeEditor.Runtime;

/// <summary>The node a tree starts from.</summary>
public abstract class RootNode : CompositeNode
{
}
