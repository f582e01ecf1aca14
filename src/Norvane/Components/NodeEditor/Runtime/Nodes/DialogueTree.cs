namespace Norvane.NodeEditor.Runtime;

/// <summary>A tree of dialogue nodes: each node one line with the events that play when it is entered.</summary>
public sealed class DialogueTree : NodeTree
{
}
