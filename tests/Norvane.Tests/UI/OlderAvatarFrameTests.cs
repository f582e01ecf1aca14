using BrisalNovel;
using BrisalNovel.Actions.Flow;
using BrisalNovel.Characters;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.UIItem;
using AvatarType = BrisalNovel.DialogueAvatarType;

namespace Norvane.Tests.UI;

/// <summary>The older dialogue box's avatar frame, loaded from the game's content and fed lines as the older dialogue view does.</summary>
public sealed class OlderAvatarFrameTests : FirstSceneFixture
{
    // The dialogue-avatar table of the game's content gives this character a framed avatar.
    private const int Irene = 101;
    private const string IreneFramed = "DialogueAvatar_IVR_A_Usual_Idle";

    private static readonly DialogueAvatar First = new() { Character_Id = Irene, Normal = "open1", Wink = "shut1", Dumbness = "mute1", DumbnessWink = "muteshut1" };
    private static readonly DialogueAvatar Second = new() { Character_Id = 7, Normal = "open2", Wink = "shut2", Dumbness = "mute2", DumbnessWink = "muteshut2" };

    private readonly Stage stage;
    private readonly DialogueAvgItem frame;
    private int nextTextId = 991000;

    public OlderAvatarFrameTests()
    {
        stage = OlderDialogueStage.Perform(Scope);
        frame = OlderDialogueStage.LoadItem<DialogueAvgItem>(Engine, Scope, UIItemInfoReference.AvgDialogueItem);
        // The item loads the dialogue-avatar table itself; on a busy machine that takes more than a few frames.
        Engine.Settle();
        Engine.Step(3);
    }

    [Fact]
    public void EachKindOfLineShowsItsFrameNamePlateAndAvatar()
    {
        Assert.NotNull(DialogueAvatarConfig.Instance);
        stage.PushStageTag(StageTag.Adult_Usual_Cloth);
        stage.BindAvatar(44, Irene);
        var irene = new Character { Id = Irene, NameId = 1103 };
        var plain = Line("看这里", 42);
        plain.AvatarRefData = new DialogueAvatarRefData { Enabled = true, Type = AvatarType.Normal, Sprite = "portrait" };
        var ignoring = Line("不要头像", 42);
        ignoring.IgnoreAvatar = true;
        var cases = new (string Case, DialogueAction Line, bool Debris, bool Name, bool Root, string? Image)[]
        {
            ("narration", Line("旁白"), false, false, false, null),
            ("ignored avatar", ignoring, false, true, false, null),
            ("sprite named by the line", plain, true, true, true, "portrait"),
            ("referenced character from the table", Referencing(irene), true, true, true, IreneFramed),
            ("speaker bound to a character", Line("她说", 44), true, true, true, IreneFramed),
            ("speaker bound to nobody", Line("他说", 45), false, true, false, null),
        };
        foreach (var (name, line, debris, plate, root, image) in cases)
        {
            frame.UpdateModes(line, false, null);
            Assert.True((debris, plate, root, image) == (Active("Debris"), Active("Name"), Active("AvatarRoot"), frame.AvatarImageSprite), name);
            Assert.Equal(image is not null, Active("AvatarRoot/AvatarImage"));
            Assert.False(Active("AvatarRoot/AvatarXOE"), name);
        }

        // A stage tag that asks for no avatar type hides the table's avatar.
        stage.PopStageTag();
        frame.UpdateModes(Referencing(irene), false, null);
        Assert.False(Active("AvatarRoot"));
        Assert.Null(frame.AvatarImageSprite);
    }

    [Fact]
    public void AWinkingRecordStaysCurrentOverLinesUntilARewindOrAnUnloadTakesItAway()
    {
        // Without a record and with an empty stack nothing shows.
        frame.UpdateModes(Winking(null), false, null);
        Assert.Null(frame.CurrentAvatar);
        Assert.Null(frame.AvatarXoeSprite);
        Assert.Null(frame.AvatarImageSprite);

        var carrying = Winking(First);
        frame.UpdateModes(carrying, false, null);
        Assert.Equal("open1", frame.AvatarXoeSprite);
        Assert.True(Active("AvatarRoot/AvatarXOE"));
        Assert.False(Active("AvatarRoot/AvatarImage"));
        var pushing = Winking(Second);
        frame.UpdateModes(pushing, false, null);
        frame.UpdateModes(Winking(null), false, null);
        Assert.Same(Second, frame.CurrentAvatar);

        // Rewinding away the line that pushed the second record brings the first back.
        frame.UpdateModes(carrying, true, pushing);
        Assert.Same(First, frame.CurrentAvatar);
        Assert.Equal("open1", frame.AvatarXoeSprite);

        // A line that reads like a silent-line text shows the silent sprites; the texts of the current language are compared.
        var silentId = CharacterSettings.Instance!.TalkingIgnoreIds[0];
        var silent = Winking(null);
        silent.LanguageId = Text(Scope.Language!.Chs[silentId], en: "not silent in English");
        frame.UpdateModes(silent, false, null);
        Assert.Equal("mute1", frame.AvatarXoeSprite);
        Scope.GameSettings!.LanguageEnum = LanguageEnum.En;
        frame.UpdateModes(silent, false, null);
        Assert.Equal("open1", frame.AvatarXoeSprite);

        Scope.Container.Resolve<EventManager>().Fire(EventEnum.Unload_Stage);
        Assert.Null(frame.CurrentAvatar);
        frame.UpdateModes(Winking(null), false, null);
        Assert.Null(frame.AvatarXoeSprite);
    }

    [Fact]
    public void TheWinkingAvatarBlinksOnFixedStepsFirstAtOnceThenAtRandomIntervals()
    {
        var settings = CharacterSettings.Instance!;
        frame.UpdateModes(Winking(First), false, null);
        Assert.Equal("open1", frame.AvatarXoeSprite);

        // Both counters start at 0: the first fixed step closes the eyes. Times are measured in whole frames, so
        // each bound allows a frame and a fixed step of slack.
        var slack = 1 / 60f + EngineHost.Clock.FixedDeltaTime;
        Engine.Step(2);
        Assert.Equal("shut1", frame.AvatarXoeSprite);
        var closedFor = StepWhile("shut1");
        Assert.Equal("open1", frame.AvatarXoeSprite);
        Assert.InRange(closedFor, settings.WinkDuration - slack, settings.WinkDuration + slack);

        var openFor = StepWhile("open1");
        Assert.Equal("shut1", frame.AvatarXoeSprite);
        Assert.InRange(openFor, settings.WinkFrequency.X - slack, settings.WinkFrequency.Y + slack);

        // A line that shows no winking record stops the blinking.
        frame.UpdateModes(Line("旁白"), false, null);
        Engine.Step(60 * 7);
        Assert.Null(frame.AvatarXoeSprite);
    }

    [Fact]
    public void PreferringFramedAvatarsSwapsTheWinkingRecordForItsCharactersFramedSpriteAtOnce()
    {
        var events = Scope.Container.Resolve<EventManager>();
        stage.PushStageTag(StageTag.Adult_Usual_Cloth);
        frame.UpdateModes(Winking(First), false, null);

        Scope.GameSettings!.PrioritizeFramedAvatars = true;
        events.Fire(EventEnum.PrioritizeFramedAvatars_On);
        Assert.Equal(IreneFramed, frame.AvatarImageSprite);
        Assert.Null(frame.AvatarXoeSprite);
        Assert.False(frame.WinkEnabled);
        Engine.Step(30);
        Assert.Equal(IreneFramed, frame.AvatarImageSprite);

        // A record whose character has no framed avatar keeps winking.
        frame.UpdateModes(Winking(Second), false, null);
        Assert.Equal("open2", frame.AvatarXoeSprite);
        frame.UpdateModes(Winking(First), true, Winking(Second));

        Scope.GameSettings.PrioritizeFramedAvatars = false;
        events.Fire(EventEnum.PrioritizeFramedAvatars_Off);
        Assert.Equal("open1", frame.AvatarXoeSprite);
        Assert.Null(frame.AvatarImageSprite);
        Assert.True(frame.WinkEnabled);

        // With no current record the switch changes nothing.
        frame.UpdateModes(Line("旁白"), false, null);
        Scope.GameSettings.PrioritizeFramedAvatars = true;
        events.Fire(EventEnum.PrioritizeFramedAvatars_On);
        Assert.Null(frame.AvatarImageSprite);
        Assert.Null(frame.AvatarXoeSprite);
    }

    // Seconds of frames stepped while the winking image keeps that sprite, at most ten.
    private float StepWhile(string sprite)
    {
        var frames = 0;
        while (frame.AvatarXoeSprite == sprite && frames < 600)
        {
            Engine.Step();
            frames++;
        }
        return frames / 60f;
    }

    private bool Active(string path) => frame.SceneObject!.Transform.Find(path)!.GameObject.ActiveSelf;

    private int Text(string chs, string? en = null)
    {
        var id = nextTextId++;
        Scope.Language!.Chs[id] = chs;
        Scope.Language.En[id] = en ?? chs;
        return id;
    }

    private DialogueAction Line(string text, int speakerNameId = 0) => new()
    {
        Guid = text,
        LanguageId = Text(text),
        ReferenceCharacter = false,
        SpeakerNameId = speakerNameId,
    };

    private DialogueAction Referencing(Character character) => new()
    {
        Guid = "ref",
        LanguageId = Text("角色说"),
        ReferenceCharacter = true,
        Character = character,
    };

    private DialogueAction Winking(DialogueAvatar? record)
    {
        var line = Line("说话", 42);
        line.AvatarRefData = new DialogueAvatarRefData { Enabled = true, Type = AvatarType.XOE, XoeAvatar = record };
        return line;
    }
}
