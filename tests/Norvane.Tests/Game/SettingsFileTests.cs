/*
 * Drives the settings file through its whole life: read or created when the first scene loads,
 * repaired from a backup when damaged, and rewritten on a save, pause, resume or quit. Most tests
 * put a file in the data folder first, then load the scene, then compare the record in memory, the
 * files on disk and the log. The suffixes .bak, .bad and .tmp mark the previous file, a damaged
 * file set aside and a write in progress. Failures are forced by putting a directory where one of
 * those files should go.
 */
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>The settings file read at start-up by the root scope, written back by saves, quit and pause.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The volume of 40 differs from the default of 100, so a test can tell the backup from the
    /// defaults.
    /// </summary>
    private const string Backup = "{\"MusicVolume\": 40, \"CollectionCharacterUnlocks\": [3]}";

    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();

    public SettingsFileTests()
    {
        // Field initializers run before this body, so the engine already exists, and the handler
        // is in place before a test loads the scene.
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
    }

    private static string DefaultText => Fixture("DefaultGameSettings.kelpa");

    private string SettingsPath => Path.Combine(engine.DataPath, "GameSettings.kelpa");

    public void Dispose() => engine.Dispose();

    [Fact]
    public void FirstStartWritesTheDefaultRecordAndAppliesRunInBackground()
    {
        var scope = engine.LoadFirstScene();

        Assert.Equal(DefaultText, File.ReadAllText(SettingsPath));
        // There was no earlier file to keep, so the first write makes no backup.
        Assert.False(File.Exists(SettingsPath + ".bak"));
        Assert.Equal(100, scope.GameSettings!.MusicVolume);
        Assert.True(EngineHost.Application.RunInBackground);
        Assert.Contains(log, line => line.Text.StartsWith("Save player settings file to " + engine.DataPath + "/GameSettings.kelpa"));
        Assert.Contains(log, line => line.Text.StartsWith("Get player settings file from " + engine.DataPath + "/GameSettings.kelpa"));
    }

    [Fact]
    public void AFullRecordReadsAndWritesBackTheSameText()
    {
        var text = Fixture("FullGameSettings.kelpa");
        WriteSettings(text);

        var scope = engine.LoadFirstScene();
        var settings = scope.GameSettings!;

        Assert.Equal(LanguageEnum.En, settings.LanguageEnum);
        Assert.Equal(ResolutionEnum._1440, settings.ResolutionEnum);
        Assert.Equal(PlayerSkipType.UnseenText | PlayerSkipType.AfterChoices, settings.PlayerSkipType);
        Assert.Equal(1.5f, settings.AutoElapseSeconds);
        Assert.Equal(41, settings.ScreenplaysMaxSteps["3f2c9a1e-7b44-4d0e-9c1a-5e8f0b6d2a71"]);
        Assert.Equal("雨夜的车站", settings.GalleryUnlocks[2].StageId);
        Assert.Equal(new[] { 0, 2 }, settings.GalleryUnlocks[2].BranchOptionIndex);
        // A null list stays null here, whereas null maps and sets are read as empty.
        Assert.Null(settings.GalleryUnlocks[5].BranchOptionIndex);
        // The key holds quotes, angle brackets and an ampersand, which JSON writers may escape in
        // different ways; the text comparison at the end depends on that choice.
        Assert.Equal(-3, settings.BranchConditions["it's <late> & \"wet\""]);
        Assert.Equal(new[] { 3, 1 }, settings.CollectionCharacterUnlocks);
        Assert.True(settings.StorylineUnlocks[1].Unlocked);
        // The default is true, so false shows that the value from the file was applied.
        Assert.False(EngineHost.Application.RunInBackground);

        new PlayerSettingsManager().SaveGameSettingsToFile(settings);

        // The whole text is compared, so member order, spacing and number format are all part of
        // the file format.
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void MembersMissingFromTheFileKeepTheirDefaultsAndTheFileIsLeftAsItIs()
    {
        // The type name points at another class, yet the result is still a GameSettings: the file
        // does not choose the type.
        const string text = "{\n  \"$type\": \"Norvane.Scripts.Settings.PathSettings\",\n  \"MusicVolume\": 40\n}";
        WriteSettings(text);

        var scope = engine.LoadFirstScene();

        Assert.IsType<GameSettings>(scope.GameSettings);
        Assert.Equal(text, File.ReadAllText(SettingsPath));
        // Start-up left the short file alone; only this save fills in the missing members, with 40
        // as the one difference from the defaults.
        new PlayerSettingsManager().SaveGameSettingsToFile(scope.GameSettings);
        Assert.Equal(DefaultText.Replace("\"MusicVolume\": 100", "\"MusicVolume\": 40"), File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Names are read in either order, with or without a space after the comma. The number 5 stands
    /// for the same two flags.
    /// </summary>
    [Theory]
    [InlineData("\"UnseenText, Transitions\"", PlayerSkipType.UnseenText | PlayerSkipType.Transitions)]
    [InlineData("\"Transitions,UnseenText\"", PlayerSkipType.UnseenText | PlayerSkipType.Transitions)]
    [InlineData("5", PlayerSkipType.UnseenText | PlayerSkipType.Transitions)]
    [InlineData("0", (PlayerSkipType)0)]
    public void SkipTypeReadsNamesOrNumbers(string value, PlayerSkipType expected)
    {
        WriteSettings($"{{\"PlayerSkipType\": {value}}}");

        Assert.Equal(expected, engine.LoadFirstScene().GameSettings!.PlayerSkipType);
    }

    [Fact]
    public void AFlagValueWithoutANameIsWrittenAsItsNumber()
    {
        var scope = engine.LoadFirstScene();
        // 9 contains a bit that no flag names, so the whole value is written as a number and no
        // bit is lost.
        scope.GameSettings!.PlayerSkipType = (PlayerSkipType)9;

        new PlayerSettingsManager().SaveGameSettingsToFile(scope.GameSettings);

        Assert.Contains("\n  \"PlayerSkipType\": 9,\n", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void MapsAndSetsWrittenAsNullReadAsEmpty()
    {
        WriteSettings("""
            {
              "ScreenplaysMaxSteps": null,
              "GalleryUnlocks": { "4": { "Id": 4, "Unlocked": true, "BranchConditions": null } },
              "BranchConditions": null,
              "CollectionCharacterUnlocks": null,
              "StorylineUnlocks": null
            }
            """);

        var settings = engine.LoadFirstScene().GameSettings!;

        Assert.Empty(settings.ScreenplaysMaxSteps);
        Assert.Empty(settings.BranchConditions);
        Assert.Empty(settings.CollectionCharacterUnlocks);
        Assert.Empty(settings.StorylineUnlocks);
        // The rule also holds for maps inside a gallery entry.
        Assert.Empty(settings.GalleryUnlocks[4].BranchConditions);
        Assert.Null(settings.GalleryUnlocks[4].BranchOptionIndex);
    }

    /// <summary>
    /// The last two are valid JSON but not an object, and they count as damage just like empty or
    /// cut-off text.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "",
        "   \n",
        "{ \"MusicVolume\": ",
        "[]",
        "null",
    };

    /// <summary>
    /// A number in quotes and a null volume are both refused; neither is converted.
    /// </summary>
    public static TheoryData<string, string> MembersOfTheWrongKind => new()
    {
        { "\"PlayerSkipType\": \"Everything\"", "PlayerSkipType" },
        { "\"LanguageEnum\": \"Klingon\"", "LanguageEnum" },
        { "\"AutoElapseSeconds\": \"2.0\"", "AutoElapseSeconds" },
        { "\"MainVolume\": null", "MainVolume" },
        { "\"GalleryUnlocks\": [1, 2]", "GalleryUnlocks" },
    };

    [Theory]
    [MemberData(nameof(MembersOfTheWrongKind))]
    public void AMemberOfTheWrongKindTakesItsDefaultAloneAndTheRestIsKept(string member, string name)
    {
        // The bad member sits between two good ones, so the checks show that reading goes on after
        // it.
        WriteSettings($"{{\"MusicVolume\": 40, {member}, \"CollectionCharacterUnlocks\": [3]}}");

        var settings = engine.LoadFirstScene().GameSettings!;

        var property = typeof(GameSettings).GetProperty(name)!;
        // Comparing serialized text lets one assertion cover both plain values and collections by
        // their content.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(property.GetValue(new GameSettings())), System.Text.Json.JsonSerializer.Serialize(property.GetValue(settings)));
        Assert.Equal(40, settings.MusicVolume);
        Assert.Equal(new[] { 3 }, settings.CollectionCharacterUnlocks);
        // One bad member does not make the whole file count as damaged.
        Assert.False(File.Exists(SettingsPath + ".bad"));
        Assert.Contains(log, line => line.Level == LogLevel.Warning && line.Text.Contains("member " + name + " "));
    }

    /// <summary>
    /// Values on either side of a limit: 0.49 seconds falls back to the default while 5 is kept,
    /// and a volume of 101 falls back while 0 is kept. None is a defined language but not an
    /// accepted setting.
    /// </summary>
    public static TheoryData<string, string, bool> ValuesAtAndPastTheirRange => new()
    {
        { "\"LanguageEnum\": \"None\"", "LanguageEnum", false },
        { "\"LanguageEnum\": \"En\"", "LanguageEnum", true },
        { "\"MainVolume\": 101", "MainVolume", false },
        { "\"MainVolume\": 0", "MainVolume", true },
        { "\"AutoElapseSeconds\": 0.49", "AutoElapseSeconds", false },
        { "\"AutoElapseSeconds\": 5", "AutoElapseSeconds", true },
        { "\"PlayerSkipType\": \"UnseenText, Transitions\"", "PlayerSkipType", true },
    };

    [Theory]
    [MemberData(nameof(ValuesAtAndPastTheirRange))]
    public void AValueIsKeptUpToTheBoundsOfItsRangeAndPastThemTakesItsDefaultAlone(string member, string name, bool kept)
    {
        WriteSettings($"{{\"MusicVolume\": 40, {member}}}");

        var settings = engine.LoadFirstScene().GameSettings!;

        var property = typeof(GameSettings).GetProperty(name)!;
        var read = System.Text.Json.JsonSerializer.Serialize(property.GetValue(settings));
        // A value counts as kept when it differs from the default, so a row that expects true must
        // not use the default value itself.
        Assert.Equal(kept, read != System.Text.Json.JsonSerializer.Serialize(property.GetValue(new GameSettings())));
        Assert.Equal(40, settings.MusicVolume);
        // The warning appears exactly when the value was replaced.
        Assert.Equal(!kept, log.Any(line => line.Level == LogLevel.Warning && line.Text.Contains("member " + name + " ")));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideAndTheBackupIsUsed(string damaged)
    {
        WriteSettings(damaged);
        File.WriteAllText(SettingsPath + ".bak", Backup);

        var settings = engine.LoadFirstScene().GameSettings!;

        Assert.Equal(40, settings.MusicVolume);
        Assert.Equal(new[] { 3 }, settings.CollectionCharacterUnlocks);
        Assert.Equal(damaged, File.ReadAllText(SettingsPath + ".bad"));
        // The damaged text goes to .bad and must not replace the good backup, even though the main
        // file is written again.
        Assert.Equal(Backup, File.ReadAllText(SettingsPath + ".bak"));
        Assert.Contains("\"MusicVolume\": 40", File.ReadAllText(SettingsPath));
        Assert.Contains(log, line => line.Level == LogLevel.Warning && line.Text.Contains("GameSettings.kelpa.bad"));
    }

    /// <summary>
    /// The backup is either absent or damaged as well; both lead to the defaults.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    public void ADamagedFileWithoutAGoodBackupGivesTheDefaultsWrittenAtOnce(string? backup)
    {
        WriteSettings("{ \"MusicVolume\": 4");
        if (backup is not null)
        {
            File.WriteAllText(SettingsPath + ".bak", backup);
        }

        var settings = engine.LoadFirstScene().GameSettings!;

        Assert.Equal(100, settings.MusicVolume);
        Assert.Equal(DefaultText, File.ReadAllText(SettingsPath));
        Assert.Equal("{ \"MusicVolume\": 4", File.ReadAllText(SettingsPath + ".bad"));
    }

    [Fact]
    public void ADamagedFileThatCannotBeMovedAsideIsNotWrittenOver()
    {
        WriteSettings("{ broken");
        // A directory with something in it blocks the .bad path, so the damaged file cannot be
        // moved there.
        Directory.CreateDirectory(Path.Combine(SettingsPath + ".bad", "occupied"));

        var settings = engine.LoadFirstScene().GameSettings!;

        Assert.Equal(100, settings.MusicVolume);
        // The defaults live only in memory here. Writing them out would destroy the only copy of
        // the player's file.
        Assert.Equal("{ broken", File.ReadAllText(SettingsPath));
        Assert.Contains(log, line => line.Level == LogLevel.Exception);
    }

    [Fact]
    public void EachWriteKeepsThePreviousFileAsTheBackup()
    {
        // Loading the scene writes the default file, which the save below then turns into the
        // backup.
        var scope = engine.LoadFirstScene();
        scope.GameSettings!.MusicVolume = 40;

        new PlayerSettingsManager().SaveGameSettingsToFile(scope.GameSettings);

        Assert.Equal(DefaultText, File.ReadAllText(SettingsPath + ".bak"));
        Assert.Contains("\"MusicVolume\": 40", File.ReadAllText(SettingsPath));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndLeavesTheOldFileWhole()
    {
        var scope = engine.LoadFirstScene();
        scope.GameSettings!.MusicVolume = 40;
        // A directory at the .tmp path makes the write fail before the real file is touched.
        Directory.CreateDirectory(SettingsPath + ".tmp");
        // Start-up messages are dropped, so the exception found below comes from the save.
        log.Clear();

        Assert.False(new PlayerSettingsManager().SaveGameSettingsToFile(scope.GameSettings));

        Assert.Equal(DefaultText, File.ReadAllText(SettingsPath));
        Assert.Contains(log, line => line.Level == LogLevel.Exception);
    }

    [Fact]
    public void SavingNoRecordWritesNothing()
    {
        // No scene is loaded, so start-up has not made a file and the check sees only this call.
        new PlayerSettingsManager().SaveGameSettingsToFile(null);

        Assert.False(File.Exists(SettingsPath));
    }

    public static TheoryData<string> Notifications => new() { "pause", "resume", "quit" };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void PauseResumeAndQuitWriteTheRecord(string notification)
    {
        var scope = engine.LoadFirstScene();
        // This changes only the record in memory; the file gets the new volume through the
        // notification.
        scope.GameSettings!.SfxVolume = 25;

        Notify(notification);

        Assert.Contains("\"SfxVolume\": 25", File.ReadAllText(SettingsPath));
    }

    [Theory]
    [MemberData(nameof(Notifications))]
    public void AFailedWriteOnPauseResumeOrQuitIsLogged(string notification)
    {
        engine.LoadFirstScene();
        Directory.CreateDirectory(SettingsPath + ".tmp");
        log.Clear();

        // The failure must end in the log and not come out of the notification as an exception.
        Notify(notification);

        Assert.Contains(log, line => line.Level == LogLevel.Exception);
        Assert.Equal(DefaultText, File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Sends the application event for the given name; a name other than pause or resume counts as
    /// quit.
    /// </summary>
    private static void Notify(string notification)
    {
        switch (notification)
        {
            case "pause":
                EngineHost.Application.NotifyPause(true);
                break;
            case "resume":
                EngineHost.Application.NotifyPause(false);
                break;
            default:
                EngineHost.Application.NotifyQuitting();
                break;
        }
    }

    private void WriteSettings(string text)
    {
        // The data folder may not exist before the first start, and File.WriteAllText does not
        // create folders.
        Directory.CreateDirectory(engine.DataPath);
        File.WriteAllText(SettingsPath, text);
    }

    // Fixture files end with a newline for editors; the game writes none.
    private static string Fixture(string name)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Settings", name));
        // Takes off one newline at most, so a text ending in "}\n" becomes one ending in "}".
        return text.EndsWith('\n') ? text[..^1] : text;
    }
}
