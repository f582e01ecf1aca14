/*
 * Adds dialogue lines to a bare stage and reads which avatar each backlog entry received, then
 * checks the overrides directly and the effect of ignored texts on the character hosts. The
 * stage's tag, the overrides and the player's settings must be in place before a line is added,
 * because the entry keeps the avatar found at that moment. The avatar table and the ignored ids
 * live in shared settings objects, which the constructor and the last test modify. Only the exit
 * test loads a story and uses the fixture's stage.
 */
using BrisalNovel.Actions.Flow;
using BrisalNovel.Characters;
using Norvane.Engine.Core;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Story;

/// <summary>The backlog avatars by character, by speaker name and for the player, the stage tag that asks for them, and the ignored-talking texts of the speaker highlight.</summary>
public sealed class DialogueHistoryAvatarTests : IDisposable
{
    private const int Seven = 7;
    private const int Eight = 8;

    private readonly StoryFixture story = new();
    private readonly Stage stage;
    private readonly List<int> ignoreIds;

    public DialogueHistoryAvatarTests()
    {
        stage = new GameObject("Stage").AddComponent<Stage>();
        // Only character 7 has a table entry, and only for Adult_Usual, so any other character or
        // type finds nothing unless an override supplies it.
        DialogueHistoryAvatarConfig.Instance!.Avatars[Seven] = new() { [DialogueAvatarType.Adult_Usual] = "config_7" };
        // ToList takes a copy, which Dispose puts back after a test has replaced the list.
        ignoreIds = CharacterSettings.Instance!.TalkingIgnoreIds.ToList();
    }

    public void Dispose()
    {
        // The built-in settings asset outlives the test's engine.
        CharacterSettings.Instance!.TalkingIgnoreIds = ignoreIds;
        story.Dispose();
    }

    /// <summary>
    /// An override by name serves only lines that carry a bare name: character 8 gets nothing from
    /// the override on its name 108, while name 42 does. With the tag None even an existing entry
    /// or override is not used.
    /// </summary>
    public static TheoryData<string, string?> Avatars => new()
    {
        // the line and what the stage holds, the avatar of its backlog entry
        { "character 7", "config_7" },
        { "character 7, overridden", "override_7" },
        { "character 8, not in the table", null },
        { "character 8, its name overridden by name", null },
        { "the player, shown by character 7", "config_7" },
        { "the player renamed, shown by character 7", "config_7" },
        { "the old player name after a rename", null },
        { "name 42, overridden by name", "name_42" },
        { "name 42", null },
        { "character 7, tag None", null },
        { "name 42 overridden by name, tag None", null },
    };

    [Theory]
    [MemberData(nameof(Avatars))]
    public void TheBacklogEntryTakesTheAvatarTheStageTagAsksFor(string setup, string? avatar)
    {
        var seven = new Character { Id = Seven, NameId = 107 };
        var eight = new Character { Id = Eight, NameId = 108 };
        stage.PushStageTag(setup.EndsWith("tag None") ? StageTag.None : StageTag.Adult_Usual_Cloth);
        stage.SelfSpeakerCharacterId = Seven;
        // The setup text is both label and switch. Rows about name 42 fall to the last arm, and
        // the overrides are chosen below by matching parts of the same text, so rewording a row
        // can change what it tests.
        var line = setup switch
        {
            "character 7" or "character 7, tag None" => Says(seven),
            "character 7, overridden" => Says(seven),
            "character 8, not in the table" or "character 8, its name overridden by name" => Says(eight),
            "the player, shown by character 7" => Named(1000001),
            "the player renamed, shown by character 7" => Named(555),
            "the old player name after a rename" => Named(1000001),
            _ => Named(42),
        };
        if (setup.Contains("overridden by name"))
        {
            stage.OverwriteHistoryAvatarByName(42, "name_42");
            // 108 is the name of character 8, so that row proves the override exists and is still
            // passed over.
            stage.OverwriteHistoryAvatarByName(108, "name_108");
        }
        if (setup == "character 7, overridden")
        {
            stage.OverwriteHistoryAvatar(Seven, "override_7");
        }
        if (setup.Contains("rename"))
        {
            // From here the player is recognised by 555. A line named 555 gets character 7's
            // avatar, and one named 1000001 no longer does.
            stage.SelfSpeakerLanguageId = 555;
        }

        stage.AddDialogueHistory(line);

        Assert.Equal(avatar, stage.DialogueHistory.Single().Sprite);
        Assert.Equal(stage.DialogueHistory, stage.DialogueHistoryCapped);
    }

    [Fact]
    public void OverridesKeepTheFirstWithAWarningAndCancellingFallsBackToTheTable()
    {
        stage.OverwriteHistoryAvatar(Seven, "first");
        stage.OverwriteHistoryAvatar(Seven, "second");
        stage.OverwriteHistoryAvatarByName(42, "first");
        stage.OverwriteHistoryAvatarByName(42, "second");

        Assert.True(stage.TryGetHistoryAvatar(Seven, DialogueAvatarType.Adult_Usual, out var bySeven));
        Assert.True(stage.TryGetHistoryAvatarByName(42, DialogueAvatarType.Adult_Usual, out var byName));
        Assert.Equal(("first", "first"), (bySeven, byName));
        Assert.Equal(new[] { "CharacterId:7 has bind to a avatar", "NameId:42 has bind to a avatar" }, story.Warnings);

        stage.CancelOverwriteHistoryAvatar(Seven);
        stage.CancelOverwriteHistoryAvatarByName(42);
        // Name 43 was never overridden; cancelling it must simply not throw.
        stage.CancelOverwriteHistoryAvatarByName(43);

        Assert.True(stage.TryGetHistoryAvatar(Seven, DialogueAvatarType.Adult_Usual, out bySeven));
        Assert.Equal("config_7", bySeven);
        // The type None finds nothing, although character 7 has a table entry again.
        Assert.False(stage.TryGetHistoryAvatar(Seven, DialogueAvatarType.None, out _));
        // Names have no table behind them, so once the override is cancelled nothing is left,
        // whereas character 7 falls back to "config_7".
        Assert.False(stage.TryGetHistoryAvatarByName(42, DialogueAvatarType.Adult_Usual, out _));
    }

    [Fact]
    public void TheExitStepEmptiesTheAvatarOverrides()
    {
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        // Character 8 is used because it has no table entry. Character 7 would still find
        // "config_7" after its override was gone.
        story.Stage.OverwriteHistoryAvatar(Eight, "override_8");
        story.Stage.OverwriteHistoryAvatarByName(42, "name_42");

        story.Stage.ExitStage();

        Assert.False(story.Stage.TryGetHistoryAvatar(Eight, DialogueAvatarType.Adult_Usual, out _));
        Assert.False(story.Stage.TryGetHistoryAvatarByName(42, DialogueAvatarType.Adult_Usual, out _));
    }

    /// <summary>
    /// In both rows C moves to the top as order 3 and D drops to 2. With the ignored text C is held
    /// but lit, and so is D, the host it passed, while A and B below stay unlit. With 9003 C speaks
    /// and nobody else is lit.
    /// </summary>
    public static TheoryData<int, string> IgnoredTexts => new()
    {
        // the line's text id, the hosts afterwards (name, sorting order, state) in drawing order
        { 9001, "A10 hold, B11 hold, D2 hold lit, C3 hold lit" },
        { 9003, "A10 hold, B11 hold, D2 hold, C3 speak" },
    };

    [Theory]
    [MemberData(nameof(IgnoredTexts))]
    public void ALineReadingAsAnIgnoredTextHoldsTheSpeakerAndLightsUpTheHostsItPassed(int textId, string hosts)
    {
        // 9001 is another id with the ignored text of 9002: texts are compared, not ids.
        foreach (var texts in new[] { story.Scope.Language!.Chs, story.Scope.Language.En })
        {
            // The texts go into both languages, so the outcome does not depend on which one is
            // active.
            texts[9001] = "……";
            texts[9002] = "……";
            texts[9003] = "Hello.";
        }
        // Lists only 9002, so a line with id 9001 can match through its text alone.
        CharacterSettings.Instance!.TalkingIgnoreIds = new() { 9002 };
        var characters = new[] { "A", "B", "C", "D" }.Select((_, i) => new Character { Id = i + 1, NameId = 101 + i }).ToArray();
        for (var i = 0; i < characters.Length; i++)
        {
            stage.AddCharacterHost(new FakeCharacterHost(((char)('A' + i)).ToString(), characters[i], 10 + i));
        }
        var line = Says(characters[2]);
        line.LanguageId = textId;

        stage.PushDialogueAction(line);

        Assert.Equal(hosts, string.Join(", ", stage.CharacterHosts));
    }

    /// <summary>
    /// The speaker is taken from the character, so avatar lookups go by its id.
    /// </summary>
    private static DialogueAction Says(Character character) => new() { ReferenceCharacter = true, Character = character };

    /// <summary>
    /// The speaker is a bare name id, which may also be the player's.
    /// </summary>
    private static DialogueAction Named(int nameId) => new() { ReferenceCharacter = false, SpeakerNameId = nameId };
}
