namespace Norvane.Scripts.Settings;

/// <summary>One asset folder of the content: where it is, which files it holds, the bundle they go to and the catalogue table of their entries.</summary>
public sealed class AssetSettingObject
{
    public string Description = "";

    public string Path = "";

    public string FileExtension = "";

    public string BundleName = "";

    public string BundleExtension = "";

    /// <summary>Whether the folder's subfolders go to the bundle with it.</summary>
    public bool FolderInPack;

    public AssetListGenType AssetListGenType;
}
