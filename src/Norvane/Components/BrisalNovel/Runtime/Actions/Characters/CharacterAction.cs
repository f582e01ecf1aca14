using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using BrisalNovel.Characters;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Config;
using Norvane.Scripts.Logging;

namespace BrisalNovel.Actions.Characters;

/// <summary>
/// Shows or hides one story character: which look (age group, clothes, expression), where and how. Its sprites are
/// looked up in the character asset when its program is first entered; the stage's hosts draw them.
/// </summary>
/// <remarks>One subclass per story character; the stage tells characters apart by the action's run-time class.</remarks>
public abstract class CharacterAction : ActionBase
{
    /// <summary>Where a preset left place stands.</summary>
    public static readonly Vector2 PresentLeftPosition = new(-5f, 0f);

    /// <summary>Where a preset right place stands.</summary>
    public static readonly Vector2 PresentRightPosition = new(5f, 0f);

    private bool analyzed;

    /// <summary>Whether the action brings the character on or takes it off.</summary>
    public enum Operations
    {
        Show = 0,
        Hide = 1,
    }

    /// <summary>The preset places.</summary>
    public enum PresentPositions
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <summary>Whether the hosts change at once or over <see cref="Duration"/>.</summary>
    public enum DisplayModes
    {
        Instant = 0,
        Overtime = 1,
    }

    public Operations Operation { get; set; }

    /// <summary>The age group whose look is shown.</summary>
    public CharacterGroups CharacterGroup { get; set; }

    /// <summary>A character already on stage moves to <see cref="GetPosition"/>; one that comes on is always placed there.</summary>
    public bool ModifyPosition { get; set; } = true;

    /// <summary>Use <see cref="PresentPosition"/> instead of <see cref="Position"/>.</summary>
    public bool UsePresentPosition { get; set; } = true;

    public PresentPositions PresentPosition { get; set; } = PresentPositions.Center;

    /// <summary>The free place, used when <see cref="UsePresentPosition"/> is off.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Scale the character to (<see cref="Scale"/>, z 0).</summary>
    public bool ModifyScale { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Authoring only; not read.</summary>
    public bool FlipX { get; set; }

    public DisplayModes DisplayMode { get; set; }

    /// <summary>Seconds of the fades, moves and scales when <see cref="DisplayMode"/> is <see cref="DisplayModes.Overtime"/>.</summary>
    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>The character asset's name, after the analysis; the action asset's own name stays <see cref="EngineObject.Name"/>.</summary>
    [JsonIgnore]
    public new virtual string Name { get; set; } = "";

    /// <summary>The character of <see cref="Character_Id"/>, found by the analysis.</summary>
    [JsonIgnore]
    public Character? CharacterAsset { get; private set; }

    /// <summary>The base-layer sprites the analysis found: body and expression.</summary>
    [JsonIgnore]
    public Dictionary<CharacterSpriteGroup, CharacterSpriteData> CharacterBaseSpriteData { get; } = new();

    /// <summary>Extra sprites; the analysis finds none.</summary>
    [JsonIgnore]
    public List<CharacterSpriteData> CharacterDynamicSpriteData { get; } = new();

    /// <summary>The talking variant of the expression, or (<see cref="CharacterSpriteGroup.Body"/>, none).</summary>
    [JsonIgnore]
    public (CharacterSpriteGroup Group, CharacterSpriteData? Data) CharacterTalkingSpriteData { get; private set; }

    /// <summary>The wink sprite, or (<see cref="CharacterSpriteGroup.Body"/>, none); the analysis leaves it unset.</summary>
    [JsonIgnore]
    public (CharacterSpriteGroup Group, CharacterSpriteData? Data) CharacterWinkSpriteData { get; protected set; }

    /// <summary>The character id of the subclass's character.</summary>
    [JsonIgnore]
    public virtual int Character_Id => 0;

    [JsonIgnore]
    public override float ActionDuration => DisplayMode == DisplayModes.Overtime ? Duration : 0f;

    /// <summary>Looks the action's sprites up in its character asset; once, unless forced.</summary>
    public virtual void AnalyzeSpritesData(bool force)
    {
    }

    /// <summary>The character's stage offset in the action's age group.</summary>
    public virtual Vector2 GetOffset() => Vector2.Zero;

    /// <summary>Where the character stands: the preset or free place plus the character's offset, at z 0.</summary>
    public Vector3 GetPosition()
    {
        var place = UsePresentPosition
            ? PresentPosition switch
            {
                PresentPositions.Left => PresentLeftPosition,
                PresentPositions.Center => Vector2.Zero,
                PresentPositions.Right => PresentRightPosition,
                _ => throw new ArgumentOutOfRangeException(nameof(PresentPosition), PresentPosition, null),
            }
            : Position;
        var position = place + GetOffset();
        return new Vector3(position.X, position.Y, 0f);
    }

    protected override Task CustomPlay(CancellationTokenSource? cts) =>
        StageManager?.CurrentStage is { } stage ? stage.PlayCharacterAction(this, cts) : Task.CompletedTask;

    protected override void CustomFastForward()
    {
    }

    protected override Task CustomFastForwardAsync() =>
        StageManager?.CurrentStage is { } stage ? stage.FastForwardCharacterAction(this) : Task.CompletedTask;

    protected internal override void CustomRewind()
    {
        if (StageManager?.CurrentStage is { } stage)
        {
            stage.RewindCharacterAction(this).Forget();
        }
    }

    /// <summary>
    /// The analysis's common first steps: false when it should not run (done already, no such character, or a hide);
    /// otherwise the character is taken and the sprite data are cleared.
    /// </summary>
    protected bool BeginAnalysis(bool force)
    {
        if (analyzed && !force)
        {
            return false;
        }
        analyzed = true;
        if (CharacterCollectionConfig.Instance is not { } config || !config.TryGetCharacter(Character_Id, out var character))
        {
            return false;
        }
        CharacterAsset = character;
        Name = character.Name;
        CharacterBaseSpriteData.Clear();
        CharacterDynamicSpriteData.Clear();
        CharacterTalkingSpriteData = default;
        CharacterWinkSpriteData = default;
        return Operation != Operations.Hide;
    }

    /// <summary>Fills the body and expression (and the idle talking) sprites from one sprite table of the character.</summary>
    /// <param name="table">The age group whose table holds the sprites.</param>
    /// <param name="bodyKey">The body key of the clothes; null for no clothes. Read only when the table has bodies.</param>
    /// <param name="expressionKeys">The expression key and, for the idle expression, the talking key; null keys for no expression.</param>
    /// <param name="lossFormat">The sprite-loss warning, with the action's text form for {0}.</param>
    protected void AnalyzeGroup(CharacterGroups table, Func<string?> bodyKey, Func<(string? Expression, string? Talking)> expressionKeys, string lossFormat)
    {
        if (CharacterAsset is not { } character || !character.SpritesData.TryGetValue(table, out var sprites))
        {
            LogLoss(lossFormat);
            return;
        }
        if (sprites.TryGetValue(CharacterSpriteGroup.Body, out var bodies) && bodyKey() is { } body)
        {
            if (bodies.TryGetValue(body, out var data))
            {
                CharacterBaseSpriteData[CharacterSpriteGroup.Body] = data;
            }
            else
            {
                LogLoss(lossFormat);
            }
        }
        if (!sprites.TryGetValue(CharacterSpriteGroup.Expression, out var expressions))
        {
            return;
        }
        var (expression, talking) = expressionKeys();
        if (expression is null)
        {
            return;
        }
        if (expressions.TryGetValue(expression, out var found))
        {
            CharacterBaseSpriteData[CharacterSpriteGroup.Expression] = found;
        }
        else
        {
            LogLoss(lossFormat);
        }
        if (talking is null)
        {
            return;
        }
        if (expressions.TryGetValue(talking, out var talkingData))
        {
            CharacterTalkingSpriteData = (CharacterSpriteGroup.Expression, talkingData);
        }
        else
        {
            LogLoss(lossFormat);
        }
    }

    /// <summary>The offset of the first entry of the character's offsets for the group; none without one or without a character.</summary>
    protected Vector2 OffsetOf(CharacterGroups group) =>
        CharacterAsset?.DiffData.Offsets.Find(o => o.CharacterGroupEnum == (int)group)?.Position ?? Vector2.Zero;

    /// <summary>The text form "Group: {0}, {1}, {2} {3}" with the clothes and expression parts given.</summary>
    protected string TextForm(string cloth, string expression) => string.Format(CultureInfo.InvariantCulture, "Group: {0}, {1}, {2} {3}", CharacterGroup, cloth, expression, "");

    /// <summary>The expression keys of a member name: the idle expression also has its talking variant.</summary>
    protected static (string? Expression, string? Talking) ExpressionKeys(string prefix, string member) =>
        member == "Idle" ? (prefix + "Idle", prefix + "Idle_Talking") : (prefix + member, null);

    /// <summary>The member's name, or an argument-out-of-range error for a value outside its enumeration.</summary>
    protected static string MemberName<TEnum>(TEnum value, string field) where TEnum : struct, Enum =>
        Enum.IsDefined(value) ? value.ToString() : throw new ArgumentOutOfRangeException(field, value, null);

    private void LogLoss(string format) => DebugExtensions.ToLogStage(string.Format(CultureInfo.InvariantCulture, format, ToString()), LogLevel.Warning);
}
