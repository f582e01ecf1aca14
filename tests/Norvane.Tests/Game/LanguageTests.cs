/*
 * Runs language tables through a real start-up and checks the text that ToLanguage gives for an
 * id. Started writes a manifest and one language bundle, loads the first scene and returns the
 * folder for the caller to dispose. ToLanguage takes only the id, so each test picks the language
 * by setting it on the loaded scope's GameSettings first. The last test loads the game's own
 * bundles through TestEngine instead.
 */
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Logging;
using Norvane.Scripts.Config;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>The language table read at start-up from its bundle, and ToLanguage in each language.</summary>
public sealed class LanguageTests
{
    private const string Full = """{ "Chs": { "1": "一", "2": "二" }, "En": { "1": "one", "2": "two" } }""";

    /// <summary>
    /// None and the undefined value 7 both read the En table, so id 1 gives "one". An unknown id or
    /// an absent language table gives MissingString, not the other language's text. A repeated id
    /// keeps its last text.
    /// </summary>
    public static TheoryData<string, LanguageEnum, int, string> Cases => new()
    {
        { Full, LanguageEnum.Chs, 1, "一" },
        { Full, LanguageEnum.En, 2, "two" },
        { Full, LanguageEnum.None, 1, "one" },
        { Full, (LanguageEnum)7, 1, "one" },
        { Full, LanguageEnum.Chs, 3, "MissingString" },
        { Full, LanguageEnum.En, -1, "MissingString" },
        { """{ "Chs": { "1": "一" } }""", LanguageEnum.En, 1, "MissingString" },
        { """{ "Chs": { "1": "一" } }""", LanguageEnum.Chs, 1, "一" },
        { """{ "Chs": { "1": "旧", "1": "新" }, "En": {} }""", LanguageEnum.Chs, 1, "新" },
        { """{ "chs": { "1": "小写" }, "Chs": { "1": "一" }, "Fr": { "1": "un" } }""", LanguageEnum.Chs, 1, "一" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ToLanguageReadsTheTableOfThePlayersLanguage(string table, LanguageEnum language, int id, string expected)
    {
        using var folder = Started(table);
        GameLifetimeScope.Instance!.GameSettings!.LanguageEnum = language;

        Assert.Equal(expected, id.ToLanguage());
    }

    [Fact]
    public void AnUnreadableTableIsLoggedAndEveryTextIsMissing()
    {
        var errors = new List<string>();
        // The array is never closed, so parsing fails while the first scene loads and start-up
        // carries on without a table.
        using var folder = Started("{ \"Chs\": [", errors);

        Assert.Contains(errors, e => e.Contains("JsonException"));
        Assert.Equal("MissingString", 1.ToLanguage());
        Assert.Empty(LanguageLocalizationConfigExtensions.GetLanguageDictionary());
    }

    [Fact]
    public void TheGamesTableReadsInBothLanguages()
    {
        using var engine = new TestEngine();
        var scope = engine.LoadFirstScene();

        scope.GameSettings!.LanguageEnum = LanguageEnum.Chs;
        Assert.Equal("开始游戏", 1001.ToLanguage());
        // The dictionary handed out is the Chs table itself, not a copy.
        Assert.Same(scope.Language!.Chs, LanguageLocalizationConfigExtensions.GetLanguageDictionary());
        scope.GameSettings.LanguageEnum = LanguageEnum.En;
        Assert.Equal("New Game", 1001.ToLanguage());
        Assert.Equal("The Last Ferry", 3002.ToLanguage());
    }

    // A game whose streaming assets hold only the manifest and a language bundle with this table.
    private static BundleFolderEngine Started(string table, List<string>? errors = null)
    {
        var folder = new BundleFolderEngine();
        folder.WriteManifest(("language_config", []));
        folder.WriteBundle("language_config", new AssetBundleWriter().AddText("language", table));
        // Attached before the scene loads, because a bad table is reported during that load.
        EngineHost.Log.MessageReceived += (text, stackTrace, level) =>
        {
            if (level == LogLevel.Exception)
            {
                errors?.Add(text);
            }
        };
        folder.Engine.LoadFirstScene();
        return folder;
    }
}
