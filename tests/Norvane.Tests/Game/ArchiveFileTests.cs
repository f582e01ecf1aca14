/*
 * Covers the archive file from its version rule to its place on disk. Some tests call the format
 * and naming functions directly; others save through a settings manager and read the file back, or
 * fill the data folder by hand and then boot the first scene, which reads that folder. The order
 * matters in that last case: files written after the boot would miss the start-up read. Clocks are
 * replaced with fixed ones where a name or a time is compared literally.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>The archive file: its format, its name, and the start-up read of the archive folder.</summary>
public sealed partial class ArchiveFileTests : IDisposable
{
    /// <summary>
    /// Takes the place of the local time in generated names, so they can be written out in full as
    /// expected values.
    /// </summary>
    private const string Stamp = "2025-03-02-14-05";

    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();

    /// <summary>
    /// Subscribes before a test boots the scene, so warnings from the start-up read are collected
    /// too. The engine field is initialized before this body runs.
    /// </summary>
    public ArchiveFileTests() => EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The cases fit a limit on each number by itself, not an ordering of versions: (1, 2) is
    /// refused although 1.2 comes before 2.1, because its subversion exceeds 1.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(2, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(2, 2, false)]
    [InlineData(1, 2, false)]
    [InlineData(3, 0, false)]
    public void OnlyAnArchiveUpToVersionTwoPointOneCountsItsSteps(int version, int subversion, bool counted)
    {
        var archive = new PlayerArchive { Version = version, Subversion = subversion };
        Assert.Equal(counted, ArchiveFormat.IsCountedSteps(archive));
    }

    [Fact]
    public void TheStepFromCountedStepsTakesTheReachedPositionAsCopies()
    {
        var choices = new List<int> { 1, 0 };
        var conditions = new Dictionary<string, int> { ["met"] = 2 };
        // Step 9 is the old counted value; the upgrade must replace it with the position's 5.
        var archive = new PlayerArchive { Version = ArchiveFormat.CountedStepsVersion, Subversion = ArchiveFormat.CountedStepsSubversion, Step = 9 };

        ArchiveFormat.UpgradeFromCountedSteps(archive, new PlayerArchivePosition("S", 5, 4, 1, choices, conditions));
        // Changing the sources after the upgrade exposes a shared reference: the archive must
        // still hold "1,0" and 2.
        choices.Add(3);
        conditions["met"] = 7;

        Assert.Equal((5, 4, 1, "1,0", 2), (archive.Step, archive.LogicStep, archive.ProgramStep, string.Join(",", archive.BranchOptionIndex!), archive.BranchConditions["met"]));
    }

    [Fact]
    public void ArchivesAreStampedWithTheBuiltInArchiveVersionUnlessSet()
    {
        engine.LoadFirstScene();
        var manager = new PlayerSettingsManager();
        var expected = GameInternalSettings.Instance!;

        Assert.Equal((expected.ArchiveVersion, expected.ArchiveSubVersion), (manager.ArchiveVersion, manager.ArchiveSubVersion));
        // Without this, two unset versions of 0 would count as a match.
        Assert.NotEqual(0, manager.ArchiveVersion);
        manager.ArchiveVersion = 7;
        Assert.Equal(7, manager.ArchiveVersion);
    }

    [Fact]
    public void AnArchiveIsWrittenWithItsTypeByNameItsLanguageAsANumberAndTheFieldsFirst()
    {
        var settings = engine.LoadFirstScene().Container.Resolve<SettingsStore>();
        // The name takes its time from TimeStamp and the SaveTime field takes it from SaveClock,
        // so both must be fixed for the literal text below to match.
        var manager = new PlayerSettingsManager(new DataFolderFiles(), settings: settings)
        {
            TimeStamp = () => Stamp, SaveClock = () => 1740924300000, ArchiveVersion = 3, ArchiveSubVersion = 1,
        };
        var position = new PlayerArchivePosition("雨夜的车站", 12, 4, 2, [0, 2], new Dictionary<string, int> { ["trust"] = -1 });
        // The archive starts without a name or a time; saving with autoSetTime fills in both,
        // along with the versions set on the manager.
        var archive = PlayerSettingsManager.BuildPlayerArchive(position, ArchiveType.Quick, "iVBORw0KGgo=");

        Assert.True(manager.SavePlayerArchive(archive, autoSetTime: true));

        Assert.Equal("#Quick_0_2025-03-02-14-05.archive", archive.ArchiveName);
        // Compared as whole text, so field order, indentation and unescaped Chinese characters are
        // part of the format. The literal's line endings are normalized because they follow the
        // source file, while the archive is written with plain line feeds.
        Assert.Equal(
            """
            {
              "ArchiveType": "Quick",
              "ArchiveName": "#Quick_0_2025-03-02-14-05.archive",
              "Version": 3,
              "Subversion": 1,
              "SaveTime": 1740924300000,
              "Index": 0,
              "StageId": "雨夜的车站",
              "Step": 12,
              "LogicStep": 4,
              "ProgramStep": 2,
              "BranchOptionIndex": [
                0,
                2
              ],
              "Screenshot": "iVBORw0KGgo=",
              "Language": 0,
              "BranchConditions": {
                "trust": -1
              }
            }
            """.ReplaceLineEndings("\n"),
            File.ReadAllText(Path.Combine(engine.DataPath, archive.ArchiveName)));
        // The table holds the saved object itself, not a copy of it.
        Assert.Same(archive, Assert.Single(manager.PlayerArchives[ArchiveType.Quick]));
    }

    /// <summary>
    /// An empty name is generated from type, index and time; a type outside the enum contributes an
    /// empty prefix, giving "_1_...". A given name survives when it starts with a hash and has no
    /// slash, backslash or "..", and its extension becomes ".archive": "#Mine.json" turns into
    /// "#Mine.archive". Names failing that test are replaced by a generated one.
    /// </summary>
    [Theory]
    [InlineData(ArchiveType.Auto, 0, "", "#Auto_0_2025-03-02-14-05.archive")]
    [InlineData(ArchiveType.Quick, 5, "", "#Quick_5_2025-03-02-14-05.archive")]
    [InlineData(ArchiveType.Manual, 13, "", "#Manual_13_2025-03-02-14-05.archive")]
    [InlineData(ArchiveType.LastExit, 0, "", "#LastExit_0_2025-03-02-14-05.archive")]
    [InlineData((ArchiveType)9, 1, "", "_1_2025-03-02-14-05.archive")]
    [InlineData(ArchiveType.Manual, 2, "#Manual_2_2024-12-31-23-59.archive", "#Manual_2_2024-12-31-23-59.archive")]
    [InlineData(ArchiveType.Manual, 2, "#Mine", "#Mine.archive")]
    [InlineData(ArchiveType.Manual, 2, "#Mine.json", "#Mine.archive")]
    [InlineData(ArchiveType.Manual, 2, "save1.archive", "#Manual_2_2025-03-02-14-05.archive")]
    [InlineData(ArchiveType.Manual, 2, "#../x.archive", "#Manual_2_2025-03-02-14-05.archive")]
    [InlineData(ArchiveType.Manual, 2, "#a/b.archive", "#Manual_2_2025-03-02-14-05.archive")]
    [InlineData(ArchiveType.Manual, 2, "#a\\b.archive", "#Manual_2_2025-03-02-14-05.archive")]
    [InlineData(ArchiveType.Manual, 2, "#a..b.archive", "#Manual_2_2025-03-02-14-05.archive")]
    public void TheFileNameKeepsAHashNameInsideTheFolderAndOtherwiseIsMadeOfTypeIndexAndTime(ArchiveType type, int index, string name, string expected)
    {
        var manager = new PlayerSettingsManager { TimeStamp = () => Stamp };

        Assert.Equal(expected, manager.GetArchiveFileName(new PlayerArchive { ArchiveType = type, Index = index, ArchiveName = name }));
    }

    [Fact]
    public void TheRealTimeStampIsLocalTimeToTheMinute()
    {
        var name = new PlayerSettingsManager().GetArchiveFileName(new PlayerArchive { ArchiveType = ArchiveType.Quick });

        // No clock is injected here, so the digits are matched by shape and the day is compared
        // with the local date. The invariant culture keeps a machine's own calendar out of the
        // comparison.
        Assert.Matches(@"^#Quick_0_\d{4}-\d\d-\d\d-\d\d-\d\d\.archive$", name);
        Assert.Contains(DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), name);
    }

    [Fact]
    public void StartUpReadsGoodArchivesRenamesMisnamedOnesAndKeepsUnreadableFilesAside()
    {
        const string good = "#Quick_0_2025-03-02-14-05.archive";
        const string adopted = "#Manual_7_2025-01-01-09-00.archive";
        // The files must be in the folder before the scene loads. Their differing save times
        // double as the Step value, which identifies an archive even after it gets a new name and
        // time.
        WriteArchive(good, ArchiveText("Quick", good, saveTime: 111));
        // The stored name has another year than the file name, so the two disagree while both are
        // well formed.
        WriteArchive(adopted, ArchiveText("Manual", "#Manual_7_2024-01-01-09-00.archive", saveTime: 222));
        WriteArchive("save1.archive", ArchiveText("Auto", "save1.archive", saveTime: 333));
        WriteArchive("#a..b.archive", ArchiveText("Auto", "#a..b.archive", saveTime: 444));
        // Here the file names are good and the stored names are not: they contain a path that must
        // not be followed.
        WriteArchive("#Manual_1_2025-01-01-09-00.archive", ArchiveText("Manual", "../x", saveTime: 555));
        WriteArchive("#Manual_2_2025-01-01-09-00.archive", ArchiveText("Manual", "a/b", saveTime: 666));
        // From here on the content is at fault: empty, not JSON, null, an array, a number outside
        // the enum, and an unknown type name.
        WriteArchive("#Auto_0_empty.archive", "");
        WriteArchive("#Auto_1_garbage.archive", "{ not json");
        WriteArchive("#Auto_2_null.archive", "null");
        WriteArchive("#Auto_3_array.archive", "[]");
        WriteArchive("#Auto_4_type9.archive", ArchiveText("9", "#Auto_4_type9.archive", saveTime: 777));
        WriteArchive("#Auto_5_badtype.archive", ArchiveText("\"Sideways\"", "#Auto_5_badtype.archive", saveTime: 888));
        // Already set aside earlier; it must be neither read nor renamed again.
        WriteArchive("old.archive.bad", "{ kept earlier }");
        // Taken before the boot, to show later that a good file is not rewritten.
        var goodText = File.ReadAllText(Path.Combine(engine.DataPath, good));

        var scope = engine.LoadFirstScene();

        var table = scope.PlayerArchives!;
        // The scope and the manager share one table, so a later save is seen through both.
        Assert.Same(scope.Container.Resolve<PlayerSettingsManager>().PlayerArchives, table);
        Assert.Empty(table[ArchiveType.LastExit]);

        // Named by the rule and matching its stored name: left as it was.
        var quick = Assert.Single(table[ArchiveType.Quick]);
        Assert.Equal((good, 111L), (quick.ArchiveName, quick.SaveTime));
        Assert.Equal(goodText, File.ReadAllText(Path.Combine(engine.DataPath, good)));

        // A hash name differing from the stored one, or a stored name pointing out of the folder: adopted under the file's own name, with a new time.
        var manual = table[ArchiveType.Manual].OrderBy(archive => archive.ArchiveName, StringComparer.Ordinal).ToList();
        Assert.Equal(
            new[] { "#Manual_1_2025-01-01-09-00.archive", "#Manual_2_2025-01-01-09-00.archive", adopted },
            manual.Select(archive => archive.ArchiveName));
        // The stored times were 222, 555 and 666; a value this large can only come from the real
        // clock in milliseconds.
        Assert.All(manual, archive => Assert.True(archive.SaveTime > 1_700_000_000_000));
        Assert.Contains("\"ArchiveName\": \"" + adopted + "\"", File.ReadAllText(Path.Combine(engine.DataPath, adopted)));

        // No hash, or "..": moved to a generated name.
        var auto = Assert.Single(table[ArchiveType.Auto], archive => archive.Step == 333);
        // The archive is looked up by Step because its name and save time are no longer the ones
        // written above.
        Assert.Matches(GeneratedAutoName(), auto.ArchiveName);
        Assert.Matches(GeneratedAutoName(), Assert.Single(table[ArchiveType.Auto], archive => archive.Step == 444).ArchiveName);
        // Two entries, although six more files start with "#Auto_": the unreadable ones leave no
        // trace in the table.
        Assert.Equal(2, table[ArchiveType.Auto].Count);

        // The complete folder is compared, so a leftover temporary file or a lost original would
        // fail the test. The settings file is in the list because the boot leaves it there.
        var files = Directory.GetFiles(engine.DataPath).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        var expected = table[ArchiveType.Auto].Select(archive => archive.ArchiveName)
            .Concat(new[]
            {
                good, adopted, "#Manual_1_2025-01-01-09-00.archive", "#Manual_2_2025-01-01-09-00.archive",
                "#Auto_0_empty.archive.bad", "#Auto_1_garbage.archive.bad", "#Auto_2_null.archive.bad", "#Auto_3_array.archive.bad",
                "#Auto_4_type9.archive.bad", "#Auto_5_badtype.archive.bad", "old.archive.bad", "GameSettings.kelpa",
            })
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected, files);
        // Setting a file aside changes its name and keeps its content.
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(engine.DataPath, "#Auto_1_garbage.archive.bad")));
        // The stored name "../x" would have led here if it had been used as a path.
        Assert.False(File.Exists(Path.Combine(engine.DataPath, "..", "x")));
        Assert.Contains(log, line => line.Level == LogLevel.Warning && line.Text.Contains("#Auto_4_type9.archive"));
        // Unreadable archives are worth a warning, not an error. The collected lines are the
        // failure message, so a failing run shows what was logged.
        Assert.True(!log.Any(line => line.Level is LogLevel.Error or LogLevel.Exception), string.Join("\n", log.Where(line => line.Level is LogLevel.Error or LogLevel.Exception)));
    }

    [Fact]
    public void DeletionRemovesTheFileAndTheTableEntryAndRefusesAMissingFile()
    {
        engine.LoadFirstScene();
        var manager = new PlayerSettingsManager { TimeStamp = () => Stamp };
        var position = new PlayerArchivePosition("s", 0, 0, 0, null, null);
        var manual = PlayerSettingsManager.BuildPlayerArchive(position, ArchiveType.Manual, null);
        var lastExit = PlayerSettingsManager.BuildPlayerArchive(position, ArchiveType.LastExit, null);
        manager.SavePlayerArchive(manual, autoSetTime: true);
        manager.SavePlayerArchive(lastExit, autoSetTime: true);

        // Removed behind the manager's back: the deletion then reports false and the entry stays
        // in the table.
        File.Delete(Path.Combine(engine.DataPath, manual.ArchiveName));
        Assert.False(manager.DeletePlayerArchive(manual));
        Assert.Same(manual, Assert.Single(manager.PlayerArchives[ArchiveType.Manual]));

        Assert.True(manager.DeletedLastExitArchive());
        Assert.Empty(manager.PlayerArchives[ArchiveType.LastExit]);
        Assert.False(File.Exists(Path.Combine(engine.DataPath, lastExit.ArchiveName)));
        // The first call took the last-exit archive away, so the second has nothing to delete and
        // returns false; null is answered the same way.
        Assert.False(manager.DeletedLastExitArchive());
        Assert.False(manager.DeletePlayerArchive(null));
    }

    /// <summary>
    /// The optional number at the end is needed because two archives are renamed during one
    /// start-up: both are Auto with index 0, so within the same minute the second needs a suffix
    /// such as _2.
    /// </summary>
    [GeneratedRegex(@"^#Auto_0_\d{4}-\d\d-\d\d-\d\d-\d\d(_\d+)?\.archive$")]
    private static partial Regex GeneratedAutoName();

    /// <summary>
    /// A type that begins with a quote or a digit goes in as it is, others get quotes: Quick
    /// becomes "Quick", while 9 stays a JSON number. The name is inserted without escaping, so it
    /// must not contain quotes or backslashes.
    /// </summary>
    private static string ArchiveText(string type, string name, long saveTime) =>
        $$"""
        {
          "ArchiveType": {{(type.StartsWith('"') || char.IsDigit(type[0]) ? type : "\"" + type + "\"")}},
          "ArchiveName": "{{name}}",
          "SaveTime": {{saveTime}},
          "StageId": "stage",
          "Step": {{saveTime}}
        }
        """;

    private void WriteArchive(string name, string text)
    {
        // Archives are written before the boot, when the data folder may not exist yet.
        Directory.CreateDirectory(engine.DataPath);
        File.WriteAllText(Path.Combine(engine.DataPath, name), text);
    }
}
