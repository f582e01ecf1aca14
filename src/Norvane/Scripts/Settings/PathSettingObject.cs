namespace Norvane.Scripts.Settings;

/// <summary>One described folder of the path settings asset.</summary>
public sealed class PathSettingObject
{
    public string Description { get; set; } = "";

    public string Name { get; set; } = "";

    public string Path { get; set; } = "";
}
