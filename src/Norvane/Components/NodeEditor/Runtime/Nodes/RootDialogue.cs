namespace Norvane.NodeEditor.Runtime;

/// <summary>The first line of a dialogue tree.</summary>
public sealed class RootDialogue : RootNode
{
}
