/*
 * Checks the bundles that lie under StreamingAssets beside the test binaries, without building any
 * content itself. One test reads the language table from its bundle and compares the two
 * languages, the other looks for that bundle in the manifest. The game's content must therefore
 * have been built and copied there before these tests run.
 */
using System.Globalization;
using System.Text.Json;
using Norvane.Engine.Assets;

namespace Norvane.Tests.Content;

/// <summary>The language bundle as the game's build writes it into the streaming-assets folder.</summary>
public sealed class LanguageBundleTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private static string AssetBundles => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "AssetBundles");

    [Fact]
    public void TheBuiltLanguageTableGivesEveryIdATextInBothLanguages()
    {
        var bundle = AssetBundle.LoadFromFile(Path.Combine(AssetBundles, "language_config.bundle"), AssetBundle.HeaderSize);
        Assert.NotNull(bundle);
        var language = bundle.LoadAsset<TextAsset>("language");
        Assert.NotNull(language);

        using var json = JsonDocument.Parse(language.Text);
        var chs = Table(json.RootElement.GetProperty("Chs"));
        var en = Table(json.RootElement.GetProperty("En"));
        Assert.NotEmpty(chs);
        // Sorting makes this a comparison of the id sets, independent of the order in which the
        // file lists them.
        Assert.Equal(chs.Keys.Order(), en.Keys.Order());
        Assert.All(chs.Values.Concat(en.Values), text => Assert.False(string.IsNullOrWhiteSpace(text)));
        // The range is the block of CJK Unified Ideographs. One text with such a character is
        // enough; it catches a Chs table filled with text in another script.
        Assert.Contains(chs.Values, text => text.Any(c => c is >= '\u4e00' and <= '\u9fff'));
        bundle.Unload(true);
    }

    [Fact]
    public void TheBuiltManifestListsTheLanguageBundle()
    {
        var bundle = AssetBundle.LoadFromFile(Path.Combine(AssetBundles, "AssetBundles"), AssetBundle.HeaderSize)!;

        var manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);

        Assert.Contains("language_config.bundle", manifest!.GetAllAssetBundles());
        bundle.Unload(true);
    }

    /// <summary>
    /// Also enforces the form of the ids: a name that is not an integer makes the parse throw, and
    /// two names for one number, such as "1" and "01", make ToDictionary throw.
    /// </summary>
    private static Dictionary<int, string> Table(JsonElement table) =>
        table.EnumerateObject().ToDictionary(member => int.Parse(member.Name, CultureInfo.InvariantCulture), member => member.Value.GetString()!);
}
