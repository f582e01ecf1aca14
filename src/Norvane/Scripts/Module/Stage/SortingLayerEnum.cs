namespace Norvane.Scripts.Module.Stage;

/// <summary>The sorting layers data can name; a layer is looked up by the member's name.</summary>
public enum SortingLayerEnum
{
    Default = 0,
    Background = 1,
    Characters = 2,
    Sprites = 3,
    Foreground = 4,
    Lighting = 5,
    UI = 6,
}
