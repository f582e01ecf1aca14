/*
 * Checks which sprites a character action picks from its asset's tables, when it looks again,
 * which values it refuses and what position it returns. xUnit builds a new instance for each case,
 * so the constructor loads a scene and then puts five small characters, built by Make and Data,
 * into the shared CharacterCollectionConfig. The theory takes its rows from Looks, and Action
 * turns a row's name into the action to analyse. Results are read back from the action by sprite
 * name, and warnings from the list that the log subscription fills.
 */
using System.Numerics;
using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Config;

namespace Norvane.Tests.Characters;

/// <summary>How each character action finds its sprites in its character asset, and where it places the character.</summary>
public sealed class CharacterAnalysisTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// Starts empty for each case, so a warning raised by one row can't be counted in another.
    /// </summary>
    private readonly List<(string Text, LogLevel Level)> log = new();

    public CharacterAnalysisTests()
    {
        // Must come before the characters are set: the collection's Instance is taken as present
        // from here on.
        engine.LoadFirstScene();
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
        // The indexer adds or replaces, so the entries below hold whether or not the loaded
        // collection already has these ids.
        var characters = CharacterCollectionConfig.Instance!.Characters;
        // Ilvara keeps her child sprites in the adult table; Dovrek's are in the child table.
        characters[101] = Make(101, (CharacterGroups.Adult, ["Body_A_Usual_Choker", "Body_Child_Usual"], ["Exp_A_Idle", "Exp_A_Idle_Talking", "Exp_Child_Terrified"]));
        // Has Exp_A_Idle without Exp_A_Idle_Talking on purpose: the last row of Looks needs that
        // gap to get its warning.
        characters[102] = Make(102, (CharacterGroups.Adult, ["Body_A_Usual"], ["Exp_A_Smile", "Exp_A_Idle"]));
        characters[105] = Make(105, (CharacterGroups.Child, ["Body_Child_Usual"], ["Exp_Child_Idle", "Exp_Child_Idle_Talking"]));
        characters[103] = Make(103, (CharacterGroups.Adult, ["Body_A_Usual"], ["Exp_A_Idle"]));
        var ternaul = Make(104, (CharacterGroups.Adult, ["Body_A_Usual"], ["Exp_A_Idle"]));
        // The child offset comes first and is far off, so taking the first entry instead of the
        // group's own would show: Left would give (4, 9) and not (-4.5, -1).
        ternaul.DiffData.Offsets.Add(new CharacterOffset { CharacterGroupEnum = (int)CharacterGroups.Child, Position = new Vector2(9f, 9f) });
        ternaul.DiffData.Offsets.Add(new CharacterOffset { CharacterGroupEnum = (int)CharacterGroups.Adult, Position = new Vector2(0.5f, -1f) });
        characters[104] = ternaul;
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Each row holds the look's name, then the expected body, expression and talking sprites and
    /// the expected warning; null means none. The names must match the cases in Action letter for
    /// letter. A missing talking sprite is warned about for Kesmir's idle, but not for smile,
    /// terrified or the wink, which expects no talking sprite even though Dovrek's table holds one.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?> Looks => new()
    {
        { "Ilvara adult, choker, idle", "Body_A_Usual_Choker", "Exp_A_Idle", "Exp_A_Idle_Talking", null },
        { "Ilvara child, usual, terrified", "Body_Child_Usual", "Exp_Child_Terrified", null, null },
        { "Kesmir adult, no clothes named, smile", null, "Exp_A_Smile", null, null },
        { "Kesmir hide", null, null, null, null },
        { "Dovrek child, wink", "Body_Child_Usual", "Exp_Child_Idle", null, null },
        { "Dovrek child, idle", "Body_Child_Usual", "Exp_Child_Idle", "Exp_Child_Idle_Talking", null },
        { "Varoth child", null, null, null, null },
        { "Kesmir adult, idle without its talking sprite", "Body_A_Usual", "Exp_A_Idle", null, "Kesmir character encounter sprite loss. Group: Adult, Cloth: Usual, Exp: Idle " },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheAnalysisFindsTheSpritesOfTheLook(string look, string? body, string? expression, string? talking, string? warning)
    {
        var action = Action(look);

        action.AnalyzeSpritesData(false);

        // A group without an entry and an entry without a sprite both read as null here, so a
        // row's null accepts either.
        Assert.Equal(body, action.CharacterBaseSpriteData.GetValueOrDefault(CharacterSpriteGroup.Body)?.Sprite?.Name);
        Assert.Equal(expression, action.CharacterBaseSpriteData.GetValueOrDefault(CharacterSpriteGroup.Expression)?.Sprite?.Name);
        Assert.Equal(talking, action.CharacterTalkingSpriteData.Data?.Sprite?.Name);
        // Without a talking sprite the group is expected to read Body; with one it names
        // Expression, the group whose sprite changes while talking.
        Assert.Equal(talking is null ? CharacterSpriteGroup.Body : CharacterSpriteGroup.Expression, action.CharacterTalkingSpriteData.Group);
        // Holds for every row, the Idle_Wink one included: its tables have no wink sprite, and no
        // warning is expected for that.
        Assert.Null(action.CharacterWinkSpriteData.Data);
        Assert.Empty(action.CharacterDynamicSpriteData);
        // Compares the whole list, so a repeated warning fails as well as a missing one. Other
        // warnings are filtered out by the "sprite loss" text, and the expected text includes its
        // trailing space.
        Assert.Equal(warning is null ? [] : new[] { warning }, log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).Where(t => t.Contains("sprite loss")));
    }

    [Fact]
    public void TheAnalysisRunsOnceUnlessForcedAndKeepsItsDataWithoutACharacter()
    {
        var action = new CharacterAction_Kesmir { CharacterGroup = CharacterGroups.Adult, Expression_Adult = Character_Expressions_Kesmir_Adult.Smile };
        action.AnalyzeSpritesData(false);
        Assert.Equal("Kesmir", action.Name);
        Assert.Same(CharacterCollectionConfig.Instance!.Characters[102], action.CharacterAsset);

        // Changing the look doesn't discard the earlier result: the unforced call still gives
        // Smile, and the forced one picks up Idle.
        action.Expression_Adult = Character_Expressions_Kesmir_Adult.Idle;
        action.AnalyzeSpritesData(false);
        Assert.Equal("Exp_A_Smile", action.CharacterBaseSpriteData[CharacterSpriteGroup.Expression].Sprite!.Name);
        action.AnalyzeSpritesData(true);
        Assert.Equal("Exp_A_Idle", action.CharacterBaseSpriteData[CharacterSpriteGroup.Expression].Sprite!.Name);

        // With the asset gone, even a forced analysis neither throws nor clears what was found
        // before. The constructor puts 102 back for the next case.
        CharacterCollectionConfig.Instance.Characters.Remove(102);
        action.AnalyzeSpritesData(true);
        Assert.Equal("Exp_A_Idle", action.CharacterBaseSpriteData[CharacterSpriteGroup.Expression].Sprite!.Name);
    }

    /// <summary>
    /// C# lets any number be cast to an enumeration, so such values do reach the action. Clothes,
    /// group and expression are refused by the analysis, the preset place by GetPosition, which
    /// needs no analysis first to do so.
    /// </summary>
    [Fact]
    public void ValuesOutsideTheirEnumerationsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new CharacterAction_Dovrek { CharacterGroup = CharacterGroups.Child, Cloth_Child = (Character_Clothes_Dovrek_Child)5 }.AnalyzeSpritesData(false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CharacterAction_Varoth { CharacterGroup = (CharacterGroups)7 }.AnalyzeSpritesData(false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CharacterAction_Kesmir { Expression_Adult = (Character_Expressions_Kesmir_Adult)99 }.AnalyzeSpritesData(false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CharacterAction_Kesmir { PresentPosition = (CharacterAction.PresentPositions)3 }.GetPosition());
    }

    /// <summary>
    /// Analysed actions add the adult offset (0.5, -1) to their place: Left is (-5, 0), giving
    /// (-4.5, -1), and the free position (2, 3) gives (2.5, 2). The Right action is never analysed,
    /// and its place (5, 0) comes back without an offset.
    /// </summary>
    [Fact]
    public void ThePositionIsThePlaceAndTheOffsetOfTheGroup()
    {
        var left = new CharacterAction_Ternaul { PresentPosition = CharacterAction.PresentPositions.Left };
        var free = new CharacterAction_Ternaul { UsePresentPosition = false, Position = new Vector2(2f, 3f) };
        left.AnalyzeSpritesData(false);
        free.AnalyzeSpritesData(false);

        Assert.Equal(new Vector3(-4.5f, -1f, 0f), left.GetPosition());
        Assert.Equal(new Vector3(2.5f, 2f, 0f), free.GetPosition());
        Assert.Equal(new Vector3(5f, 0f, 0f), new CharacterAction_Ternaul { PresentPosition = CharacterAction.PresentPositions.Right }.GetPosition());
    }

    /// <summary>
    /// Kesmir's hide names clothes and an expression that its table could serve, so the empty
    /// result comes from the operation. Varoth's child look sets adult values only, which must not
    /// be used for the child group. A name without a case throws instead of testing a default
    /// action.
    /// </summary>
    private static CharacterAction Action(string look) => look switch
    {
        "Ilvara adult, choker, idle" => new CharacterAction_Ilvara { Cloth_Adult = Character_Clothes_Ilvara_Adult.Usual_Choker, Expression_Adult = Character_Expressions_Ilvara_Adult.Idle },
        "Ilvara child, usual, terrified" => new CharacterAction_Ilvara { CharacterGroup = CharacterGroups.Child, Cloth_Child = Character_Clothes_Ilvara_Child.Usual, Expression_Child = Character_Expressions_Ilvara_Child.Terrified },
        "Kesmir adult, no clothes named, smile" => new CharacterAction_Kesmir { Expression_Adult = Character_Expressions_Kesmir_Adult.Smile },
        "Kesmir hide" => new CharacterAction_Kesmir { Operation = CharacterAction.Operations.Hide, Cloth_Adult = Character_Clothes_Kesmir_Adult.Usual, Expression_Adult = Character_Expressions_Kesmir_Adult.Smile },
        "Dovrek child, wink" => new CharacterAction_Dovrek { CharacterGroup = CharacterGroups.Child, Cloth_Child = Character_Clothes_Dovrek_Child.Usual, Expression_Child = Character_Expressions_Dovrek_Child.Idle_Wink },
        "Dovrek child, idle" => new CharacterAction_Dovrek { CharacterGroup = CharacterGroups.Child, Cloth_Child = Character_Clothes_Dovrek_Child.Usual, Expression_Child = Character_Expressions_Dovrek_Child.Idle },
        "Varoth child" => new CharacterAction_Varoth { CharacterGroup = CharacterGroups.Child, Cloth_Adult = Character_Clothes_Varoth_Adult.Usual, Expression_Adult = Character_Expressions_Varoth_Adult.Idle },
        "Kesmir adult, idle without its talking sprite" => new CharacterAction_Kesmir { Cloth_Adult = Character_Clothes_Kesmir_Adult.Usual, Expression_Adult = Character_Expressions_Kesmir_Adult.Idle },
        _ => throw new ArgumentOutOfRangeException(nameof(look)),
    };

    /// <summary>
    /// Only the groups passed in get a table; a look in another group finds no entry there. Names
    /// within one list must differ, as ToDictionary throws on a repeated key.
    /// </summary>
    private static Character Make(int id, params (CharacterGroups Group, string[] Bodies, string[] Expressions)[] tables)
    {
        // Any id but 101 to 104 is named Dovrek, so a further character needs its own case here.
        var name = id switch { 101 => "Ilvara", 102 => "Kesmir", 103 => "Varoth", 104 => "Ternaul", _ => "Dovrek" };
        var character = new Character { Id = id, NameId = id, Name = name };
        foreach (var (group, bodies, expressions) in tables)
        {
            character.SpritesData[group] = new()
            {
                [CharacterSpriteGroup.Body] = bodies.ToDictionary(k => k, Data),
                [CharacterSpriteGroup.Expression] = expressions.ToDictionary(k => k, Data),
            };
        }
        return character;
    }

    /// <summary>
    /// The sprite is named after its table key, which lets the tests tell by Sprite.Name which key
    /// was looked up. Texture size and position are fillers that no test here reads.
    /// </summary>
    private static CharacterSpriteData Data(string name)
    {
        var sprite = Sprite.Create(new Texture2D(2, 2), new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return new CharacterSpriteData { Sprite = sprite, Position = new Vector2(0f, 1f) };
    }
}
