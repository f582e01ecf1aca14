using System.Text.Json.Serialization;

namespace Norvane.NodeEditor.Runtime;

/// <summary>A dialogue node with several children, reached by the options of its list.</summary>
public abstract class CompositeNode : DialogueNode
{
    [JsonIgnore]
    public List<Node> Children { get; set; } = new();

    public List<int> OptionList { get; set; } = new();

    public List<int> OptionNodeIndex { get; set; } = new();

    [JsonInclude]
    [JsonPropertyName("Children")]
    internal List<string> ChildGuids { get; set; } = new();

    internal override void Link(Func<string, Node> find)
    {
        base.Link(find);
        Children = ChildGuids.Select(find).ToList();
    }
}
