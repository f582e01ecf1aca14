using System.Globalization;
using Norvane.Engine;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Settings;

/// <summary>
/// Looks catalogue records up by id, by presenter class, by stage id or by sprite name in the catalogue of the running
/// root scope. A miss is never an error: it logs a warning and gives no record.
/// </summary>
/// <remarks>
/// A record is the catalogue's own object, never a copy. Searches by a field walk the table in stored order and take
/// the first match, comparing texts ordinally (case counts).
/// </remarks>
public static class AssetInfoListExtensions
{
    // The running root scope's catalogue, handed over when the scope publishes itself, so the lookups stay below it.
    private static Func<AssetInfoList?>? publishedCatalogue;

    private static AssetInfoList Catalogue =>
        publishedCatalogue?.Invoke()
        ?? throw new InvalidOperationException("The asset catalogue is read through the running root scope, which has not started.");

    /// <summary>Called by the root scope when it publishes itself, with the read of its catalogue, and when it goes, with none.</summary>
    internal static void PublishRootScope(Func<AssetInfoList?>? catalogue) => publishedCatalogue = catalogue;

    public static UIViewInfo? ToUIViewInfo(this int id) => ById(Catalogue.UIViewInfos, id, "未找到id为{0}的UIViewInfo");

    /// <summary>The view record whose presenter class is this type.</summary>
    public static UIViewInfo? ToUIViewInfo(this Type presenterType) =>
        First(Catalogue.UIViewInfos, info => info.PresenterClassName == presenterType.FullName, string.Format(CultureInfo.InvariantCulture, "未找到UIViewInfo, type:{0}", presenterType.FullName));

    public static UIItemInfo? ToUIItemInfo(this int id) => ById(Catalogue.UIItemInfos, id, "未找到id为{0}的UIItemInfo");

    /// <summary>The item record whose presenter class is this type.</summary>
    public static UIItemInfo? ToUIItemInfo(this Type presenterType) =>
        First(Catalogue.UIItemInfos, info => info.PresenterClassName == presenterType.FullName, string.Format(CultureInfo.InvariantCulture, "未找到UIItemInfo, type:{0}", presenterType.FullName));

    public static AudioInfo? ToAudioInfo(this int id) => ById(Catalogue.AudioInfos, id, "未找到id为{0}的AudioInfo");

    public static TemplateInfo? ToTemplateInfo(this int id) => ById(Catalogue.TemplateInfos, id, "未找到id为{0}的TemplateInfo");

    /// <summary>The template record whose text id is this stage id; an empty stage id matches a record with an empty id.</summary>
    public static TemplateInfo? ToStageTemplateInfo(this string stageId) =>
        First(Catalogue.TemplateInfos, info => string.Equals(info.Id, stageId, StringComparison.Ordinal), "未找到string id为" + stageId + "的TemplateInfo");

    public static DialogueTreeInfo? ToDialogueTreeInfo(this int id) => ById(Catalogue.DialogueTreeInfos, id, "未找到id为{0}的DialogueTreeInfo");

    public static DataAssetInfo? ToDataAssetInfo(this int id) => ById(Catalogue.DataAssetInfos, id, "未找到id为{0}的DataAssetInfo");

    public static SpriteInfo? ToSpriteInfo(this int id) => ById(Catalogue.SpriteInfos, id, "未找到id为{0}的SpriteInfo");

    /// <summary>The sprite record of this sprite name (its name inside the atlas).</summary>
    public static SpriteInfo? ToSpriteInfo(this string spriteName) =>
        First(Catalogue.SpriteInfos, info => string.Equals(info.AssetName, spriteName, StringComparison.Ordinal), "未找到命名为" + spriteName + "的SpriteInfo");

    private static T? ById<T>(SerializableDictionary<int, T> table, int id, string warning) where T : class
    {
        if (table.TryGetValue(id, out var info))
        {
            return info;
        }
        EngineHost.Log.Warning(string.Format(CultureInfo.InvariantCulture, warning, id));
        return null;
    }

    private static T? First<T>(SerializableDictionary<int, T> table, Func<T, bool> matches, string warning) where T : class
    {
        foreach (var (_, info) in table)
        {
            if (matches(info))
            {
                return info;
            }
        }
        EngineHost.Log.Warning(warning);
        return null;
    }
}
