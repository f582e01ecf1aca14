using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Settings;

/// <summary>The asset catalogue: for each kind of content, the record of every id that has content, saying in which bundle it lies and under which name.</summary>
/// <remarks>
/// Built by the content tool from the content's catalogue into the built-in resource "AssetInfoList"; the ids are the
/// constants of the id tables made from the same catalogue. Lookups go through <see cref="AssetInfoListExtensions"/>.
/// </remarks>
public sealed class AssetInfoList : DataAsset
{
    /// <summary>The built-in resource the catalogue is stored as.</summary>
    public const string ResourceName = "AssetInfoList";

    private static AssetInfoList? instance;

    public SerializableDictionary<int, UIViewInfo> UIViewInfos = new();

    public SerializableDictionary<int, UIItemInfo> UIItemInfos = new();

    public SerializableDictionary<int, SpriteInfo> SpriteInfos = new();

    public SerializableDictionary<int, AudioInfo> AudioInfos = new();

    public SerializableDictionary<int, TemplateInfo> TemplateInfos = new();

    public SerializableDictionary<int, DialogueTreeInfo> DialogueTreeInfos = new();

    public SerializableDictionary<int, DataAssetInfo> DataAssetInfos = new();

    /// <summary>The built-in catalogue, loaded on first use and again once the held one is destroyed; null when the resource is missing.</summary>
    /// <remarks>The lookups do not read it: they read the catalogue of the running root scope.</remarks>
    public static AssetInfoList? Instance => EngineObject.Alive(instance) ? instance : instance = Resources.Load<AssetInfoList>(ResourceName);

    /// <summary>The first item record, in table order, whose presenter class has this full name; null (and nothing logged) when none has.</summary>
    public UIItemInfo? GetUIItemInfo(string presenterClassName)
    {
        foreach (var (_, info) in UIItemInfos)
        {
            if (string.Equals(info.PresenterClassName, presenterClassName, StringComparison.Ordinal))
            {
                return info;
            }
        }
        return null;
    }
}
