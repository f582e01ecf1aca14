namespace Norvane.Scripts.Settings;

/// <summary>Which catalogue table an asset folder's entries belong to.</summary>
public enum AssetListGenType
{
    NoGeneration = 0,
    Sprite = 1,
    BGM = 2,
    GroupSFX = 3,
    CommonSFX = 4,
    Template = 5,
    UIView = 6,
    UIItem = 7,
    DialogueTree = 8,
    DataAsset = 9,
}
