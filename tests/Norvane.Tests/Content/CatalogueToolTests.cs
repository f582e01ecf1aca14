/*
 * Runs the content tool on a small content folder in the temp directory and checks its exit code,
 * its messages and the files it writes. The constructor lays out a valid folder, and a test then
 * breaks one thing in it or builds it as it stands. WriteIds must come before Build, because Build
 * compares the id tables on disk with the catalogue. Tests that expect a fault in the content
 * itself call the tool without that comparison.
 */
using Norvane.Content;
using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Content;

/// <summary>The content tool's catalogue: the built resource, the id tables made from it, and the faults it rejects.</summary>
public sealed class CatalogueToolTests : IDisposable
{
    /// <summary>
    /// An id is an entry's place in its table, counted from 0 and running on across groups: bg_1 is
    /// 0, bg_2 is 1 and cg_1 is 2. A bare name holds its place, but it gets a record only where its
    /// group names a bundle. Faults finds its targets by exact text, so a change of spacing here
    /// can break its rows.
    /// </summary>
    private const string Catalogue = """
        {
          "UIViewInfos": [
            "AlbumView",
            { "Name": "MainView", "ViewAssetBundleName": "ui", "PresenterClassName": "Demo.MainPresenter", "Top": true }
          ],
          "UIItemInfos": [],
          "TemplateInfos": [ { "Name": "Stage_1", "BundleName": "ui", "AssetName": "MainView", "Id": "1" } ],
          "DialogueTreeInfos": [ "Prelude" ],
          "DataAssetInfos": [ "Unused", { "Name": "GalleryConfig", "BundleName": "config" } ],
          "AudioInfos": {
            "CommonSFXBundleName": "commonsfx",
            "Groups": [
              { "Name": "bgm", "AudioType": "BGM", "Entries": [ "Night" ] },
              { "Name": "ui_sfxgroup", "AudioType": "SFXGroup", "AudioBundleName": "config", "Entries": [ { "Name": "Click", "AssetName": "GalleryConfig" } ] }
            ]
          },
          "SpriteInfos": {
            "Groups": [
              { "Name": "bg_spriteatlas", "AtlasBundleName": "ui", "AtlasName": "MainView", "Entries": [ "bg_1", "bg_2" ] },
              { "Name": "cg_spriteatlas", "Entries": [ "cg_1" ] }
            ]
          }
        }
        """;

    private readonly TestEngine engine = new();
    /// <summary>
    /// The random folder name keeps test cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "norvane-catalogue", Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    /// <summary>
    /// Messages pile up over all runs within a test, so a check made after a second run has to look
    /// for text the first run did not produce.
    /// </summary>
    private readonly StringWriter errors = new();

    /// <summary>
    /// Only ui and config are listed as bundles, which is why the fault rows can use other names as
    /// unknown ones. MainView is a text file and GalleryConfig a typed data asset, so both kinds
    /// are at hand.
    /// </summary>
    public CatalogueToolTests()
    {
        Write("bundles.json", """{ "bundles": [ { "name": "ui" }, { "name": "config" } ] }""");
        Write("bundles/ui/MainView.txt", "view");
        Write("bundles/config/GalleryConfig.asset.json", """{ "$type": "GalleryConfig", "Galleries": [] }""");
        Write("catalogue.json", Catalogue);
    }

    private string Content => Path.Combine(root, "content");

    private string Output => Path.Combine(root, "out");

    private string Ids => Path.Combine(root, "ids");

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Creates the folders on the way and replaces a file that exists, which lets a test swap the
    /// catalogue after the constructor wrote it.
    /// </summary>
    private void Write(string file, string text)
    {
        var path = Path.Combine(Content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Returns the tool's exit code, 0 for success and 1 for a rejected build. With --check-ids,
    /// absent or outdated id tables fail the build as well.
    /// </summary>
    private int Build() => ContentTool.Run([Content, Output, "--check-ids", Ids], output, errors);

    private int WriteIds() => ContentTool.Run(["--write-ids", Content, Ids], output, errors);

    /// <summary>
    /// Gives the first error line containing the text, or null when there is none.
    /// </summary>
    private string? ErrorLine(string what) => errors.ToString().Split('\n').FirstOrDefault(l => l.Contains(what));

    [Fact]
    public void TheCatalogueBecomesTheResourceAssetInfoListKeyedByPlace()
    {
        Assert.Equal(0, WriteIds());
        Assert.Equal(0, Build());

        var resources = AssetBundle.LoadFromFile(Path.Combine(Output, Resources.BundleFileName), AssetBundle.HeaderSize)!;
        var catalogue = resources.LoadAsset<AssetInfoList>(AssetInfoList.ResourceName)!;

        var view = Assert.Single(catalogue.UIViewInfos);
        // AlbumView is a bare name and gets no record, but it still uses up key 0, so MainView
        // sits at 1.
        Assert.Equal(1, view.Key);
        // The catalogue gives neither the asset name nor the view type: the asset name falls back
        // to the entry's name and the type to Page.
        Assert.Equal(("ui", "MainView", EnumUIType.Page, "Demo.MainPresenter", true),
            (view.Value.ViewAssetBundleName, view.Value.ViewAssetName, view.Value.ViewType, view.Value.PresenterClassName, view.Value.Top));
        Assert.Equal("1", catalogue.TemplateInfos[0].Id);
        Assert.Empty(catalogue.DialogueTreeInfos);
        Assert.Equal(("config", "GalleryConfig"), (catalogue.DataAssetInfos[1].BundleName, catalogue.DataAssetInfos[1].AssetName));
        // Night belongs to a group without a bundle and yields no record, so Click is alone at key
        // 1. Its bundle comes from the group and its asset name from the entry.
        Assert.Equal(new[] { 1 }, catalogue.AudioInfos.Keys);
        Assert.Equal((AudioAssetType.SFXGroup, "config", "GalleryConfig"), (catalogue.AudioInfos[1].AudioType, catalogue.AudioInfos[1].AudioBundleName, catalogue.AudioInfos[1].AssetName));
        // Both bg sprites take bundle and atlas from their group. The cg group has no bundle, so
        // cg_1 is absent here although it owns id 2.
        Assert.Equal(new[] { 0, 1 }, catalogue.SpriteInfos.Keys);
        Assert.Equal(("ui", "MainView", "bg_2"), (catalogue.SpriteInfos[1].AtlasBundleName, catalogue.SpriteInfos[1].AtlasName, catalogue.SpriteInfos[1].AssetName));
        resources.Unload(true);
    }

    [Fact]
    public void TheIdTablesNameEveryIdInPlaceGroupsNestedAndTheBuildChecksThem()
    {
        Assert.Equal(0, WriteIds());

        var sprites = File.ReadAllText(Path.Combine(Ids, "SpriteInfoReference.cs"));
        Assert.Contains("public static class SpriteInfoReference", sprites);
        // Unlike the built resource, the id tables name bare entries too, so cg_1 appears with the
        // value 2. The expected text uses plain line feeds.
        Assert.Contains("    public abstract class cg_spriteatlas : AtlasSpriteObject\n    {\n        public const int cg_1 = 2;\n    }", sprites);
        var audio = File.ReadAllText(Path.Combine(Ids, "AudioInfoReference.cs"));
        Assert.Contains("    public const string CommonSFXBundleName = \"commonsfx\";", audio);
        Assert.Contains("    public static class ui_sfxgroup\n    {\n        public const int Click = 1;", audio);
        Assert.Contains("    public const int GalleryConfig = 1;", File.ReadAllText(Path.Combine(Ids, "DataAssetReference.cs")));
        // One file per table of the catalogue: views, items, templates, dialogue trees, data
        // assets, audio and sprites.
        Assert.Equal(7, Directory.GetFiles(Ids).Length);
        // The time stamp is taken before the second run to prove that an unchanged table is not
        // written again.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(Ids, "UIViewInfoReference.cs"));

        Assert.Equal(0, WriteIds());
        Assert.Equal(0, Build());
        Assert.Contains("0 id table(s) written", output.ToString());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(Ids, "UIViewInfoReference.cs")));
    }

    [Fact]
    public void AnIdTableThatIsNotTheCataloguesFailsTheBuildNamingTheConstant()
    {
        Assert.Equal(0, WriteIds());
        // Inserting a name in the middle moves MainView from 1 to 2, so the tables written a
        // moment ago no longer match. The message must name ArchiveView, the first constant that
        // differs.
        Write("catalogue.json", Catalogue.Replace("\"AlbumView\",", "\"AlbumView\", \"ArchiveView\","));

        Assert.Equal(1, Build());

        var line = ErrorLine("UIViewInfoReference.cs");
        Assert.NotNull(line);
        Assert.Contains(": error: ArchiveView: line ", line);
        Assert.Contains(IdTableWriter.WriteCommand, line);
        // A failed build must leave no output folder behind, not even a partly filled one.
        Assert.False(Directory.Exists(Output));

        // An absent table is reported differently from an outdated one. The first build had no
        // complaint about this table, so the line found belongs to the second.
        File.Delete(Path.Combine(Ids, "DataAssetReference.cs"));
        Assert.Equal(1, Build());
        Assert.Contains("the id table is missing", ErrorLine("DataAssetReference.cs"));
    }

    /// <summary>
    /// Each row holds the text to find in Catalogue, its replacement and a part of the expected
    /// message. Indexes in the messages count places from 0 with bare names included, so
    /// GalleryConfig is DataAssetInfos[1] because Unused stands before it. Fields of a group are
    /// reported at the group, as in SpriteInfos.Groups[0].AtlasName.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"BundleName\": \"config\" }", "\"BundleName\": \"settings\" }", "DataAssetInfos[1].BundleName: 'settings' is not a listed bundle" },
        { "{ \"Name\": \"GalleryConfig\", \"BundleName\": \"config\" }", "{ \"Name\": \"Gallery\", \"BundleName\": \"config\" }", "DataAssetInfos[1].Name: the bundle config has no asset 'Gallery'" },
        { "\"DataAssetInfos\": [ \"Unused\", { \"Name\": \"GalleryConfig\", \"BundleName\": \"config\" }", "\"DataAssetInfos\": [ \"Unused\", { \"Name\": \"MainView\", \"BundleName\": \"ui\" }", "DataAssetInfos[1].Name: the asset 'MainView' of the bundle ui is not a data asset" },
        { "\"AtlasName\": \"MainView\"", "\"AtlasName\": \"Atlas\"", "SpriteInfos.Groups[0].AtlasName: the bundle ui has no asset 'Atlas'" },
        { "\"Top\": true", "\"Top\": true, \"Modal\": true", "UIViewInfos[1].Modal: unknown member" },
        { "\"Top\": true", "\"Top\": \"yes\"", "UIViewInfos[1].Top: true or false is required" },
        { "\"AudioType\": \"BGM\"", "\"AudioType\": \"Music\"", "AudioInfos.Groups[0].AudioType: 'Music' is not one of BGM, SFXGroup, CommonSFX" },
        { "\"PresenterClassName\": \"Demo.MainPresenter\", ", "", "UIViewInfos[1].PresenterClassName: the field is required" },
        { "[ \"Prelude\" ]", "[ \"Prelude\", \"Prelude\" ]", "DialogueTreeInfos[1]: the name Prelude is given twice" },
        { "[ \"Prelude\" ]", "[ \"Prelude-2\" ]", "DialogueTreeInfos[0]: 'Prelude-2': a name is letters" },
        { "[ \"Prelude\" ]", "[ { \"Name\": \"Prelude\", \"AssetName\": \"Tree\" } ]", "DialogueTreeInfos[0].BundleName: a record names its bundle" },
        { "\"UIItemInfos\": [],", "", "UIItemInfos: the table is required" },
        { "\"Name\": \"cg_spriteatlas\"", "\"Name\": \"bg_spriteatlas\"", "SpriteInfos.Groups[1].Name: the group bg_spriteatlas is given twice" },
        { "\"commonsfx\"", "\"Common SFX\"", "AudioInfos.CommonSFXBundleName: a bundle name is required" },
        { "\"AudioType\": \"SFXGroup\"", "\"AudioType\": \"CommonSFX\"", "AudioInfos.Groups[1].AudioBundleName: a CommonSFX entry lives in the bundle commonsfx" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenCatalogueFailsTheBuildNamingTheFileAndField(string from, string to, string what)
    {
        // Replace returns the text unchanged when it finds nothing, so this stops a stale row
        // before it would build the valid catalogue.
        Assert.Contains(from, Catalogue);
        Write("catalogue.json", Catalogue.Replace(from, to));

        // The id tables are not written in this test, so the check is left out and the catalogue
        // fault is the only cause of failure.
        Assert.Equal(1, ContentTool.Run([Content, Output], output, errors));

        var line = ErrorLine(what);
        Assert.True(line is not null, $"no error says '{what}':\n{errors}");
        Assert.Contains(Path.Combine(Content, "catalogue.json") + ": error: ", line);
        Assert.False(Directory.Exists(Output));
    }

    [Fact]
    public void ABadGroupDefaultIsToldOnceAtTheGroup()
    {
        // The group has two entries, bg_1 and bg_2, that inherit this bundle. Single fails if the
        // fault is reported once for each of them.
        Write("catalogue.json", Catalogue.Replace("\"AtlasBundleName\": \"ui\"", "\"AtlasBundleName\": \"atlases\""));

        Assert.Equal(1, ContentTool.Run([Content, Output], output, errors));

        Assert.Single(errors.ToString().Split('\n'), l => l.Contains("SpriteInfos.Groups[0].AtlasBundleName: 'atlases' is not a listed bundle"));
    }

    [Fact]
    public void ADataAssetMustNameItsType()
    {
        // Replaces the valid asset with one that lacks only $type; the catalogue still refers to
        // it by the same name.
        Write("bundles/config/GalleryConfig.asset.json", """{ "Galleries": [] }""");

        Assert.Equal(1, ContentTool.Run([Content, Output], output, errors));

        Assert.Contains(Path.Combine(Content, "bundles/config/GalleryConfig.asset.json") + ": error: $type: a data asset names its type", errors.ToString());
    }

    [Fact]
    public void WritingIdTablesNeedsACatalogue()
    {
        File.Delete(Path.Combine(Content, "catalogue.json"));

        Assert.Equal(1, WriteIds());
        // Without a catalogue there is nothing to make ids from, yet a plain build still succeeds,
        // so the catalogue is optional for building.
        Assert.Equal(0, ContentTool.Run([Content, Output], output, errors));

        Assert.Contains("the catalogue is missing", errors.ToString());
    }
}
