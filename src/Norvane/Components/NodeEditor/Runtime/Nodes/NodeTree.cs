using System.Text.Json;
using System.Text.Json.Serialization;
using Norvane.Engine;
using Norvane.Engine.Assets;

namespace Norvane.NodeEditor.Runtime;

/// <summary>A graph of nodes kept as one data asset.</summary>
public abstract class NodeTree : DataAsset, IJsonOnDeserialized
{
    public List<Node> Nodes { get; set; } = new();

    /// <summary>The first root node of the list, or null (with a warning) when the tree has none.</summary>
    public Node? GetRootNode()
    {
        foreach (var node in Nodes)
        {
            if (node is RootNode)
            {
                return node;
            }
        }
        EngineHost.Log.Warning("Root node not found, tree: " + Name);
        return null;
    }

    /// <remarks>When the tree has been read: links its nodes and lets each dialogue node refresh its event cache.</remarks>
    void IJsonOnDeserialized.OnDeserialized()
    {
        var byGuid = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var node in Nodes)
        {
            if (!byGuid.TryAdd(node.GUID, node))
            {
                throw new JsonException($"two nodes have the GUID '{node.GUID}'");
            }
        }
        Node Find(string guid) => byGuid.TryGetValue(guid, out var node) ? node : throw new JsonException($"no node has the GUID '{guid}'");
        foreach (var node in Nodes)
        {
            node.Link(Find);
            if (node is DialogueNode dialogue)
            {
                dialogue.OnValidate();
            }
        }
    }
}
