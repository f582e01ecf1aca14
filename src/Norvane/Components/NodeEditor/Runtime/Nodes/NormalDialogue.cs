namespace Norvane.NodeEditor.Runtime;

/// <summary>A line followed by at most one other.</summary>
public sealed class NormalDialogue : SingleNode
{
}
