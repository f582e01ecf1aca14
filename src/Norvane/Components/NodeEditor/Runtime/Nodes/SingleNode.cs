/*
 * Keeps the child link as a GUID in JSON; Link turns it into the node once the tree is read.
 */
using System.Text.Json.Serialization;

namespace Norvane.NodeEditor.Runtime;

/// <summary>A dialogue node with at most one child.</summary>
public abstract class SingleNode : DialogueNode
{
    [JsonIgnore]
    public Node? Child { get; set; }

    [JsonInclude]
    [JsonPropertyName("Child")]
    internal string? ChildGuid { get; set; }

    internal override void Link(Func<string, Node> find)
    {
        base.Link(find);
        // Null or empty means no child; find throws on an unknown GUID.
        Child = ChildGuid is { Length: > 0 } guid ? find(guid) : null;
    }
}
