namespace Norvane.Engine.Rendering;

/// <summary>The fixed sorting layers, back to front: Default, Background, Characters, Sprites, Foreground, Lighting, UI.</summary>
/// <remarks>A layer's id names it in data; its value is its place in the back-to-front order. Both are its index here.</remarks>
public readonly record struct SortingLayer(int Id, string Name)
{
    private static readonly SortingLayer[] all =
    [
        new(0, "Default"),
        new(1, "Background"),
        new(2, "Characters"),
        new(3, "Sprites"),
        new(4, "Foreground"),
        new(5, "Lighting"),
        new(6, "UI"),
    ];

    /// <summary>Every layer, back to front.</summary>
    public static IReadOnlyList<SortingLayer> Layers => all;

    /// <summary>The layer's place in the back-to-front order.</summary>
    public int Value => Id;

    /// <summary>The id of the layer of this name (exact); the Default layer's id (0) for an unknown name.</summary>
    public static int NameToID(string? name)
    {
        foreach (var layer in all)
        {
            if (layer.Name == name)
            {
                return layer.Id;
            }
        }
        return 0;
    }

    /// <summary>The name of the layer of this id; empty for an unknown id.</summary>
    public static string IDToName(int id) => IsValid(id) ? all[id].Name : "";

    public static bool IsValid(int id) => (uint)id < (uint)all.Length;

    /// <summary>The back-to-front place of the layer of this id; 0 (Default) for an unknown id.</summary>
    public static int GetLayerValueFromID(int id) => IsValid(id) ? all[id].Value : 0;

    public static int GetLayerValueFromName(string? name) => GetLayerValueFromID(NameToID(name));
}
