/*
 * Checks what a stage remembers about its dialogue: the stack of lines with the current speaker,
 * the full and capped history, the order and state of character hosts, name and avatar bindings,
 * and stage tags. Most tests drive a bare Stage component built in the constructor, with no story
 * loaded. The tests of stacked tags and of the exit step load a small screenplay and use the
 * fixture's own stage instead. Warnings raised along the way are collected by the fixture and
 * asserted there.
 */
using BrisalNovel.Actions.Flow;
using BrisalNovel.Characters;
using Norvane.Engine.Core;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

/// <summary>
/// The test framework creates a new instance for each test and each data row, so every case starts
/// with an empty stage.
/// </summary>
public sealed class DialogueBookkeepingTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly Stage stage;

    public DialogueBookkeepingTests()
    {
        stage = new GameObject("Stage").AddComponent<Stage>();
    }

    public void Dispose() => story.Dispose();

    public static TheoryData<int, int, int, int, int, int> Histories => new()
    {
        // capacity, lines passed, lines taken back, full count, capped first and last line
        { 200, 201, 0, 201, 2, 201 },
        { 200, 201, 1, 200, 1, 200 },
        { 200, 201, 2, 199, 1, 199 },
        { 200, 150, 0, 150, 1, 150 },
        { 3, 5, 1, 4, 2, 4 },
        { 3, 2, 3, 0, 0, 0 },
        // Past the backlog's chunk of 1024 entries, and back over its edge.
        { 200, 2100, 1100, 1000, 801, 1000 },
        { 3, 1030, 10, 1020, 1018, 1020 },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void TheCappedHistoryIsAlwaysTheLastEntriesOfTheFullOne(int capacity, int passed, int takenBack, int full, int first, int last)
    {
        stage.HistoryCappedCount = capacity;
        for (var i = 1; i <= passed; i++)
        {
            stage.AddDialogueHistory(new DialogueAction { LanguageId = i, ReferenceCharacter = false });
        }
        for (var i = 0; i < takenBack; i++)
        {
            stage.RemoveDialogueHistory();
        }

        Assert.Equal(full, stage.DialogueHistory.Count);
        Assert.Equal(stage.DialogueHistory.TakeLast(capacity), stage.DialogueHistoryCapped);
        // On an empty history FirstOrDefault yields a default entry whose LanguageId is 0, which
        // is what the row ending in zeros expects.
        Assert.Equal(first, stage.DialogueHistoryCapped.FirstOrDefault().LanguageId);
        Assert.Equal(last, stage.DialogueHistoryCapped.LastOrDefault().LanguageId);
    }

    /// <summary>
    /// Hosts start as A10, B11, C12, D13. When C speaks it moves to the end and takes order 3, its
    /// new index. D, which stood above it, drops to index 2, while A and B below keep 10 and 11.
    /// When A speaks all the others shift, giving B0, C1, D2, A3. Narration and the player leave
    /// the order alone and light everyone; an offstage character leaves the order alone but lights
    /// no one.
    /// </summary>
    public static TheoryData<string, string> Speakers => new()
    {
        // who the line names, the hosts afterwards (name, sorting order, state) in drawing order
        { "character C", "A10 hold, B11 hold, D2 hold, C3 speak" },
        { "character A", "B0 hold, C1 hold, D2 hold, A3 speak" },
        { "character D", "A10 hold, B11 hold, C12 hold, D3 speak" },
        { "name of C", "A10 hold, B11 hold, D2 hold, C3 speak" },
        { "alias of C", "A10 hold, B11 hold, D2 hold, C3 speak" },
        { "name bound to C", "A10 hold, B11 hold, D2 hold, C3 speak" },
        { "narration", "A10 hold lit, B11 hold lit, C12 hold lit, D13 hold lit" },
        { "the player", "A10 hold lit, B11 hold lit, C12 hold lit, D13 hold lit" },
        { "character offstage", "A10 hold, B11 hold, C12 hold, D13 hold" },
    };

    [Theory]
    [MemberData(nameof(Speakers))]
    public void TheSpeakerGoesOnTopAndSpeaksWhileTheOthersAreHeld(string speaker, string hosts)
    {
        // Ids count from 1, names from 101 and aliases from 201, so C is character 3 with name 103
        // and alias 203.
        var characters = new[] { "A", "B", "C", "D" }.Select((name, i) => new Character { Id = i + 1, NameId = 101 + i, Aliases = { 201 + i } }).ToArray();
        for (var i = 0; i < characters.Length; i++)
        {
            stage.AddCharacterHost(new FakeCharacterHost(((char)('A' + i)).ToString(), characters[i], 10 + i));
        }
        // Ties the otherwise unknown name 300 to character 3, which is C, for the "name bound to
        // C" row.
        stage.BindCharacterAlias(300, 3);
        var line = speaker switch
        {
            "character C" => Says(characters[2]),
            "character A" => Says(characters[0]),
            "character D" => Says(characters[3]),
            "character offstage" => Says(new Character { Id = 9, NameId = 109 }),
            "name of C" => Named(103),
            "alias of C" => Named(203),
            "name bound to C" => Named(300),
            "the player" => Named(1000001),
            _ => Named(0),
        };

        stage.PushDialogueAction(line);

        Assert.Equal(hosts, string.Join(", ", stage.CharacterHosts));
    }

    [Fact]
    public void TheSpeakerAndTheBacklogUseTheCharactersNameOverride()
    {
        var character = new Character { Id = 4, NameId = 104 };
        stage.OverwriteCharacterName(4, 777);
        // The second override is refused: 777 stays in force and the warning names it.
        stage.OverwriteCharacterName(4, 888);
        var line = Says(character);
        line.LanguageId = 55;

        stage.PushDialogueAction(line);
        stage.AddDialogueHistory(line);
        stage.AddDialogueHistory(Named(12));

        Assert.Equal((55, 777, 4), (stage.SpeakerData.LanguageId, stage.SpeakerData.SpeakerNameId, stage.SpeakerData.CharacterId));
        // The line spoken by a character stores the overriding name 777, not its own 104. A line
        // with only a name gets character id -1, and neither has an avatar.
        Assert.Equal(new[] { new StageDialogueHistory(55, 777, 4, null), new StageDialogueHistory(0, 12, -1, null) }, stage.DialogueHistory);
        Assert.Contains("CharacterId:4 has bind to name: 777", story.Warnings);
        stage.CancelOverwriteCharacterName(4);
        Assert.Equal(104, stage.GetCharacterNameOverwriteOrDefault(character));
    }

    [Fact]
    public void AvatarBindingsKeepTheFirstAndAliasesTheLast()
    {
        stage.BindAvatar(5, 1);
        stage.BindAvatar(5, 2);
        stage.BindCharacterAlias(6, 1);
        // Unlike the avatar binding above, a repeated alias replaces the earlier one, so 2 is
        // expected here and 1 there.
        stage.BindCharacterAlias(6, 2);

        Assert.True(stage.TryGetBindAvatar(5, out var avatar));
        Assert.Equal(1, avatar);
        Assert.Single(story.Warnings, "NameId:5 has bind to character: 1");
        Assert.True(stage.TryGetCharacterAlias(6, out var alias));
        Assert.Equal(2, alias);
        stage.UnbindAvatar(5);
        stage.UnbindCharacterAlias(6);
        Assert.False(stage.TryGetBindAvatar(5, out _));
        Assert.False(stage.TryGetCharacterAlias(6, out _));
    }

    [Fact]
    public void PoppingALineGivesTheSpeakerBackToTheLineBelow()
    {
        stage.PushDialogueAction(Named(1));
        stage.PushDialogueAction(Named(2));

        var removed = stage.PopDialogueAction();

        Assert.Equal(2, removed!.SpeakerNameId);
        Assert.Equal(1, stage.SpeakerData.SpeakerNameId);
        // Popping the last line empties the stack but does not clear the speaker data, which still
        // holds name 1.
        stage.PopDialogueAction();
        Assert.Equal(1, stage.SpeakerData.SpeakerNameId);
        Assert.Null(stage.PeekDialogueAction());
    }

    [Fact]
    public void EmptyStacksGiveNoneWithAWarning()
    {
        Assert.Null(stage.PopDialogueAction());
        Assert.Equal(StageTag.None, stage.StageTag);
        stage.PopStageTag();

        // Reading StageTag with nothing pushed is one of the three calls counted here, along with
        // the two pops.
        Assert.Equal(3, story.Warnings.Count());
    }

    [Fact]
    public void StageTagsStack()
    {
        // On a loaded stage None can be read before any push without a warning, and the pop
        // returns to it.
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        Assert.Equal(StageTag.None, story.Stage.StageTag);

        story.Stage.PushStageTag(StageTag.Adult_Usual_Cloth);
        Assert.Equal(StageTag.Adult_Usual_Cloth, story.Stage.StageTag);
        story.Stage.PopStageTag();

        Assert.Equal(StageTag.None, story.Stage.StageTag);
        Assert.Empty(story.Warnings);
    }

    [Fact]
    public void TheExitStepLeavesTheProgramResetsTheCursorAndEmptiesTheBookkeeping()
    {
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), story.Probe("p"), story.Line("B", "b"), StoryFixture.Blank()));
        // The host and the avatar binding are put in first, so their absence afterwards is the
        // work of ExitStage.
        var host = new FakeCharacterHost("H", null, 0);
        story.Stage.AddCharacterHost(host);
        story.Stage.BindAvatar(1, 1);
        story.Next();
        story.Next();

        story.Stage.ExitStage();

        Assert.Contains("exit", story.VerbsOf("p"));
        // Index -1 lies before the first program, so the track is back at its start rather than at
        // its end.
        Assert.Equal(-1, story.Stage.CurrentTrack.ProgramIndex);
        Assert.Equal(0, story.Stage.CurrentTrack.CurrentStep);
        Assert.True(host.Pooled);
        Assert.Empty(story.Stage.CharacterHosts);
        Assert.Empty(story.Stage.DialogueHistory);
        Assert.Empty(story.Stage.DialogueHistoryCapped);
        Assert.Null(story.Stage.PeekDialogueAction());
        Assert.False(story.Stage.TryGetBindAvatar(1, out _));
    }

    /// <summary>
    /// The speaker comes from the character. LanguageId stays 0 unless the test sets it.
    /// </summary>
    private static DialogueAction Says(Character character) => new() { ReferenceCharacter = true, Character = character };

    /// <summary>
    /// The speaker is only a name id, with no character attached; 0 serves as narration.
    /// </summary>
    private static DialogueAction Named(int nameId) => new() { ReferenceCharacter = false, SpeakerNameId = nameId };
}
