using System.Numerics;
using System.Text.Json.Serialization;
using Norvane.Engine.Assets;

namespace Norvane.NodeEditor.Runtime;

/// <summary>A node of a node tree; its links to other nodes describe the graph for the node editor.</summary>
/// <remarks>Stored inside its tree, a link names the linked node by its <see cref="GUID"/>; the tree resolves the links when it is read.</remarks>
public abstract class Node : DataAsset
{
    public enum State
    {
        Running = 0,
        Waiting = 1,
    }

    [JsonIgnore]
    public State CurrentState { get; set; } = State.Waiting;

    [JsonIgnore]
    public Node? Parent { get; set; }

    public string Description { get; set; } = "";

    public string GUID { get; set; } = "";

    /// <summary>The node's place in the editor's graph.</summary>
    public Vector2 Position { get; set; }

    [JsonInclude]
    [JsonPropertyName("Parent")]
    internal string? ParentGuid { get; set; }

    /// <summary>Resolves the links the node names by GUID.</summary>
    /// <exception cref="System.Text.Json.JsonException">A link names no node of the tree.</exception>
    internal virtual void Link(Func<string, Node> find) => Parent = ParentGuid is { Length: > 0 } guid ? find(guid) : null;
}
