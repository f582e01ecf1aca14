using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>One gallery scene: its id, name, cover and the images of the scene, and whether it is limited to a special-support language.</summary>
public sealed class Gallery
{
    public int Id;

    /// <summary>The text id of the scene's name.</summary>
    public int NameId;

    /// <summary>The cover sprite's name.</summary>
    public string SpriteName = "";

    /// <summary>The sprite names of the scene's images.</summary>
    public string[] Sprites = [];

    public bool EnableSpecialSupportLanguage;

    public LanguageEnum SpecialSupportLanguage;

    public bool Unlock;
}
