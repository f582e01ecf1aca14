using BrisalNovel;
using BrisalNovel.Actions.Flow;
using BrisalNovel.Characters;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Tests.UI;

public sealed class DialogueBoxTests : IDisposable
{
    internal const string BoxJson = """
        {
          "name": "Box", "rectTransform": {},
          "components": [ { "type": "ReferenceCollector", "fields": { "data": [
            { "key": "AvgNode", "sceneObject": { "$ref": "Box/AvgNode" } },
            { "key": "NvlNode", "sceneObject": { "$ref": "Box/NvlNode" } },
            { "key": "NamePaper", "sceneObject": { "$ref": "Box/AvgNode/NamePaper" } },
            { "key": "Avg_NormalPanel", "sceneObject": { "$ref": "Box/AvgNode/Normal" } },
            { "key": "NormalNameText", "sceneObject": { "$ref": "Box/AvgNode/Normal/Name" } },
            { "key": "NormalContentText", "sceneObject": { "$ref": "Box/AvgNode/Normal/Content" } },
            { "key": "Avg_FpvPanel", "sceneObject": { "$ref": "Box/AvgNode/Fpv" } },
            { "key": "FpvAvatar", "sceneObject": { "$ref": "Box/AvgNode/Fpv/Avatar" } },
            { "key": "FpvNameText", "sceneObject": { "$ref": "Box/AvgNode/Fpv/Name" } },
            { "key": "FpvContentText", "sceneObject": { "$ref": "Box/AvgNode/Fpv/Content" } },
            { "key": "NvlContentText", "sceneObject": { "$ref": "Box/NvlNode/Content" } } ] } } ],
          "children": [
            { "name": "AvgNode", "rectTransform": {}, "components": [ { "type": "CanvasGroup", "fields": { "Alpha": 0, "Interactable": false } } ],
              "children": [
                { "name": "NamePaper", "active": false, "rectTransform": {}, "components": [ { "type": "Image" } ] },
                { "name": "Normal", "rectTransform": {}, "components": [ { "type": "Image" } ],
                  "children": [
                    { "name": "Name", "rectTransform": {}, "components": [ { "type": "Text" } ] },
                    { "name": "Content", "rectTransform": {}, "components": [ { "type": "Text" } ] } ] },
                { "name": "Fpv", "active": false, "rectTransform": {}, "components": [ { "type": "Image" } ],
                  "children": [
                    { "name": "Avatar", "active": false, "rectTransform": {}, "components": [ { "type": "Image" } ] },
                    { "name": "Name", "rectTransform": {}, "components": [ { "type": "Text" } ] },
                    { "name": "Content", "rectTransform": {}, "components": [ { "type": "Text" } ] } ] } ] },
            { "name": "NvlNode", "active": false, "rectTransform": {}, "components": [ { "type": "CanvasGroup", "fields": { "Alpha": 0, "Interactable": false } } ],
              "children": [ { "name": "Content", "rectTransform": {}, "components": [ { "type": "Text" } ] } ] }
          ]
        }
        """;

    private const int SelfName = 1000001;

    private readonly DialogueUIScene ui = new();
    private readonly DialogueItem box;

    public DialogueBoxTests()
    {
        ui.Scene.Template("Box", BoxJson);
        ui.Start();
        box = ui.Scene.CreateItem<DialogueItem>("Box");
        ui.Engine.Step();
    }

    public void Dispose()
    {
        DialogueUIScene.Settings.LanguageEnum = LanguageEnum.Chs;
        ui.Dispose();
    }

    public static TheoryData<LanguageEnum, string, DialogueAction.TypingModes, float, string, int, int, float, float> Reveals => new()
    {
        // language, text, typing, seconds per char, shown text, visible length, pause index, seconds to the pause (or the end), seconds of the rest
        { LanguageEnum.Chs, "一二三四五六七八九十", DialogueAction.TypingModes.OverTime, 1f, "一二三四五六七八九十", 10, -1, 0.5f, 0f },
        { LanguageEnum.Chs, "一二三四五六七八九十", DialogueAction.TypingModes.Instant, 1f, "一二三四五六七八九十", 10, -1, 0f, 0f },
        { LanguageEnum.En, "Hello there", DialogueAction.TypingModes.OverTime, 2f, "Hello there", 11, -1, 0.55f, 0f },
        // A mark counts as one character of time (the beat after the pause) but is never revealed.
        { LanguageEnum.Chs, "你好|再见", DialogueAction.TypingModes.OverTime, 2f, "你好再见", 4, 2, 0.2f, 0.3f },
        // Parts long enough that a reveal at another pace is off by more than a character part-way through each.
        { LanguageEnum.Chs, "一二三四五六七八|九十一二三四五六", DialogueAction.TypingModes.OverTime, 2f, "一二三四五六七八九十一二三四五六", 16, 8, 0.8f, 0.9f },
        { LanguageEnum.En, "Wait for it|, the lighthouse!", DialogueAction.TypingModes.OverTime, 2f, "Wait for it, the lighthouse!", 28, 11, 0.55f, 0.9f },
        // A tag before the mark moves neither the pause nor the length: only visible characters count.
        { LanguageEnum.Chs, "<b>你好</b>|再见", DialogueAction.TypingModes.OverTime, 2f, "<b>你好</b>再见", 4, 2, 0.2f, 0.3f },
        { LanguageEnum.En, "|Go on", DialogueAction.TypingModes.OverTime, 2f, "Go on", 5, 0, 0f, 0.3f },
        // Only the first mark pauses; every mark is removed.
        { LanguageEnum.En, "ab|cd|ef", DialogueAction.TypingModes.OverTime, 2f, "abcdef", 6, 2, 0.1f, 0.3f },
        // The worked examples, at 0.1 s a character: two characters, the mark, two characters (2 over 0.2 s, then
        // the rest over 0.3 s, to the four there are rather than to five); the mark first (nothing before the
        // second); a bold tag before the mark (the pause still comes after the two visible characters, not after
        // all four at the mark's index 9).
        { LanguageEnum.Chs, "ab|cd", DialogueAction.TypingModes.OverTime, 2f, "abcd", 4, 2, 0.2f, 0.3f },
        { LanguageEnum.Chs, "|abcd", DialogueAction.TypingModes.OverTime, 2f, "abcd", 4, 0, 0f, 0.5f },
        { LanguageEnum.Chs, "<b>ab</b>|cd", DialogueAction.TypingModes.OverTime, 2f, "<b>ab</b>cd", 4, 2, 0.2f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void TheRevealRunsOverTheVisibleLengthAndPausesOneSecondAtTheFirstMark(
        LanguageEnum language, string text, DialogueAction.TypingModes typing, float perChar, string shown, int length, int pause, float first, float rest)
    {
        DialogueUIScene.Settings.LanguageEnum = language;
        var line = ui.Line(text);
        line.TypingMode = typing;
        line.DurationPerChar = perChar;
        var content = Content(line);

        var task = box.PlayDialogueAction(line, text, null, false);

        Assert.Equal(shown, content.Value);
        Assert.Equal(0, content.MaxVisibleCharacters);
        var reached = pause < 0 ? length : pause;
        // The part before the mark eases as the line says (linear by default).
        var frames = Frames(first);
        if (frames > 1)
        {
            StepThroughPart(content, 0, reached, frames, line.Ease);
            Assert.False(task.IsCompleted);
            ui.Engine.Step(2);
        }
        else
        {
            ui.Engine.Step();
        }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(reached, content.MaxVisibleCharacters);
        if (pause < 0)
        {
            return;
        }

        // The pause holds for one second, then the rest follows without the task, with the tweening library's default easing.
        ui.Engine.Step(55);
        Assert.Equal(pause, content.MaxVisibleCharacters);
        ui.Engine.Step(5);
        StepThroughPart(content, pause, length, Frames(rest), Ease.Unset);
        ui.Engine.Step(3);
        Assert.Equal(length, content.MaxVisibleCharacters);
    }

    // Every mark is a character's beat of the rest, never a character revealed: with ten marks more the rest of
    // "ab|cd" takes 1.3 s at 0.1 s a character, and it ends on the part's last character, so the part appended
    // next starts hidden.
    [Fact]
    public void MarksLengthenTheRestButTheRevealEndsOnThePartsLastCharacter()
    {
        var line = ui.Line("ab|cd||||||||||\nef\n");
        line.DurationPerChar = 2f;
        var content = Content(line);
        ui.Engine.Run(box.PlayDialogueAction(line, "ab|cd||||||||||\n", null, false));
        Assert.Equal(2, content.MaxVisibleCharacters);

        ui.Engine.Step(60 + Frames(0.2f));
        Assert.InRange(content.MaxVisibleCharacters, 2, 4);
        ui.Engine.Step(Frames(1.1f) + 1);
        Assert.Equal(5, content.MaxVisibleCharacters);

        box.PlayDialogueAction(line, "ef\n", null, true);
        Assert.Equal("abcd\nef\n", content.Value);
        Assert.Equal(5, content.MaxVisibleCharacters);
    }

    // Steps to a frame short of the part's end, checking at each quarter of it that the count stands within a character
    // of where the easing puts it (a frame of the clock is a third of a character at the demo's pace).
    private void StepThroughPart(Text content, int from, int to, int frames, Ease ease)
    {
        var done = 0;
        foreach (var at in new[] { frames / 4, frames / 2, frames * 3 / 4, frames - 1 })
        {
            if (at <= done)
            {
                continue;
            }
            ui.Engine.Step(at - done);
            done = at;
            var expected = from + (to - from) * Easing.Evaluate(ease, (float)at / frames);
            Assert.InRange(content.MaxVisibleCharacters, (int)MathF.Floor(expected) - 1, (int)MathF.Ceiling(expected) + 1);
        }
    }

    [Fact]
    public void AnAppendedPartRevealsFromTheCountTheFirstReached()
    {
        var line = ui.Line("ab\ncd\n");
        ui.Engine.Run(box.PlayDialogueAction(line, "ab\n", null, false));
        var content = Content(line);
        Assert.Equal(3, content.MaxVisibleCharacters);

        var second = box.PlayDialogueAction(line, "cd\n", null, true);
        Assert.Equal("ab\ncd\n", content.Value);
        ui.Engine.Step();
        Assert.InRange(content.MaxVisibleCharacters, 3, 5);
        ui.Engine.Run(second);
        Assert.Equal(6, content.MaxVisibleCharacters);
    }

    [Fact]
    public void CancellingShowsTheRevealsEndAtOnce()
    {
        var line = ui.Line("一二三四五六七八九十");
        var cts = new CancellationTokenSource();
        var task = box.PlayDialogueAction(line, "一二三|四五六七八九十", cts, false);
        ui.Engine.Step(2);

        cts.Cancel();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(3, Content(line).MaxVisibleCharacters);

        // A source cancelled before the reveal: the part is shown and the task ends as cancelled.
        var other = ui.Line("abc");
        var early = new CancellationTokenSource();
        early.Cancel();
        var late = box.PlayDialogueAction(other, "abc", early, false);
        Assert.True(late.IsCanceled);
        Assert.Equal(3, Content(other).MaxVisibleCharacters);
    }

    [Fact]
    public void APausedRevealOfAnEarlierLineNeverOverwritesWhatCameAfterIt()
    {
        (Action<DialogueAction> Step, int Visible)[] newer =
        [
            (_ => box.PlayDialogueAction(ui.Line("xyz"), "xyz", null, false), 3),
            (line => box.RewindDialogueAction(line, "a"), 1),
            (_ => box.FastForwardDialogueAction(ui.Line("uvw"), "uvw", false, false), 3),
            (_ => box.Reset(), 1),
        ];
        foreach (var (step, visible) in newer)
        {
            var line = ui.Line("abcdef");
            ui.Engine.Run(box.PlayDialogueAction(line, "a|bcdef", null, false));
            var content = Content(line);
            Assert.Equal(1, content.MaxVisibleCharacters);

            step(line);
            ui.Engine.Step(120);

            Assert.Equal(visible, content.MaxVisibleCharacters);
        }
    }

    [Fact]
    public void TheNodeOfTheLinesModeFadesInAndTheOtherGoesTransparent()
    {
        var avg = Node("AvgNode");
        var nvl = Node("NvlNode");

        box.FastForwardDialogueAction(ui.Line("box"), "box", false, false);
        Assert.True(avg.Interactable);
        ui.Engine.Step(15);
        Assert.InRange(avg.Alpha, 0.01f, 0.99f);
        ui.Engine.Step(20);
        Assert.Equal(1f, avg.Alpha);

        var page = ui.Line("page", mode: DialogueAction.DisplayModes.Nvl);
        page.LayoutData = new DialogueLayoutData { Enabled = true, NvlHorizontalAlignment = Norvane.Engine.Text.TextHorizontalAlignment.Left };
        box.FastForwardDialogueAction(page, "page", false, false);
        Assert.Equal(0f, avg.Alpha);
        Assert.False(avg.Interactable);
        Assert.True(nvl.GameObject.ActiveSelf);
        Assert.Equal("page", box.NvlContentText!.Value);
        Assert.Equal(Norvane.Engine.Text.TextHorizontalAlignment.Left, box.NvlContentText.HorizontalAlignment);

        // Rewinding the page away restores the alignment it recorded.
        page.PreviousLayoutData = new DialogueLayoutData();
        var earlier = ui.Line("earlier", mode: DialogueAction.DisplayModes.Nvl);
        box.RewindToPreviousDialogueAction(page, earlier);
        Assert.Equal("earlier", box.NvlContentText.Value);
        Assert.Equal(Norvane.Engine.Text.TextHorizontalAlignment.Center, box.NvlContentText.HorizontalAlignment);
    }

    [Fact]
    public void TheNamePlateShowsTheSpeakersNameInItsColours()
    {
        var character = new Character { Id = 7, NameId = ui.Text("林晓", "Lin Xiao") };
        var spoken = ui.Line("你好");
        spoken.ReferenceCharacter = true;
        spoken.Character = character;
        box.FastForwardDialogueAction(spoken, "你好", false, false);
        Assert.Equal("林晓", Label("AvgNode/Normal/Name"));
        Assert.True(Find("AvgNode/NamePaper").ActiveSelf);

        // The stage's name override counts for the plate.
        ui.Stage.OverwriteCharacterName(7, ui.Text("神秘人"));
        box.FastForwardDialogueAction(spoken, "你好", false, true);
        Assert.Equal("神秘人", Label("AvgNode/Normal/Name"));

        ui.Text("<color=#00FF00>我</color>", id: SelfName);
        ui.Stage.SelfSpeakerNameColor = "FF8800";
        box.FastForwardDialogueAction(ui.Line("我的话", SelfName), "我的话", false, false);
        Assert.Equal("<color=#FF8800>我</color>", Label("AvgNode/Normal/Name"));
        ui.Stage.SelfSpeakerNameColor = "";
        box.FastForwardDialogueAction(ui.Line("又一句", SelfName), "又一句", false, false);
        Assert.Equal("<color=#00FF00>我</color>", Label("AvgNode/Normal/Name"));

        box.FastForwardDialogueAction(ui.Line("旁白"), "旁白", false, false);
        Assert.Equal("", Label("AvgNode/Normal/Name"));
        Assert.False(Find("AvgNode/NamePaper").ActiveSelf);
    }

    [Fact]
    public void ThePlayersOwnLinesShowTheFramedAvatarFromTheStackAndBlink()
    {
        var first = new DialogueAvatar { Normal = "open1", Wink = "shut1", Dumbness = "mute1", DumbnessWink = "muteshut1" };
        var second = new DialogueAvatar { Normal = "open2", Wink = "shut2", Dumbness = "mute2", DumbnessWink = "muteshut2" };
        DialogueAction Own(string text, DialogueAvatar? record, bool enabled = true)
        {
            var line = ui.Line(text, SelfName);
            line.AvatarRefData = new DialogueAvatarRefData { Enabled = enabled, Type = BrisalNovel.DialogueAvatarType.XOE, XoeAvatar = record };
            return line;
        }

        // With nothing on the stack an XOE line has no avatar to show.
        box.FastForwardDialogueAction(Own("a", null), "a", false, false);
        Assert.Null(box.AvatarSprite);
        Assert.True(Find("AvgNode/Fpv").ActiveSelf);
        Assert.False(Find("AvgNode/Normal").ActiveSelf);

        var carrying = Own("b", first);
        box.FastForwardDialogueAction(carrying, "b", false, false);
        Assert.Equal("open1", box.AvatarSprite);
        Assert.Equal("b", Label("AvgNode/Fpv/Content"));
        Assert.True(Find("AvgNode/Fpv/Avatar").ActiveSelf);
        var pushing = Own("c", second);
        box.FastForwardDialogueAction(pushing, "c", false, false);
        Assert.Equal("open2", box.AvatarSprite);
        box.FastForwardDialogueAction(Own("d", null), "d", false, false);
        Assert.Equal("open2", box.AvatarSprite);

        // Rewinding away the line that pushed the second record shows the first again.
        box.RewindToPreviousDialogueAction(pushing, carrying);
        Assert.Equal("open1", box.AvatarSprite);

        // The first fixed step closes the eyes; they open after the wink duration.
        ui.Engine.Step(2);
        Assert.Equal("shut1", box.AvatarSprite);
        ui.Engine.Step(12);
        Assert.Equal("open1", box.AvatarSprite);

        // A line that reads like an ignored text is silent and blinks with the silent sprites.
        var sigh = ui.Text("……", id: CharacterSettings.Instance!.TalkingIgnoreIds[0]);
        var silent = Own("……", null);
        silent.LanguageId = sigh;
        box.FastForwardDialogueAction(silent, "……", false, false);
        Assert.Equal("mute1", box.AvatarSprite);

        // Another speaker's line or a disabled override shows no avatar.
        box.FastForwardDialogueAction(ui.Line("他说", 42), "他说", false, false);
        Assert.Null(box.AvatarSprite);
        Assert.False(Find("AvgNode/Fpv").ActiveSelf);
        box.FastForwardDialogueAction(Own("e", first, enabled: false), "e", false, false);
        Assert.Null(box.AvatarSprite);

        // A plain avatar sprite shows as it is and does not blink.
        var plain = ui.Line("g", SelfName);
        plain.AvatarRefData = new DialogueAvatarRefData { Enabled = true, Type = BrisalNovel.DialogueAvatarType.Normal, Sprite = "portrait" };
        box.FastForwardDialogueAction(plain, "g", false, false);
        Assert.Equal("portrait", box.AvatarSprite);
        ui.Engine.Step(30);
        Assert.Equal("portrait", box.AvatarSprite);

        box.Reset();
        box.FastForwardDialogueAction(Own("f", null), "f", false, false);
        Assert.Null(box.AvatarSprite);
        Assert.Equal("", Label("AvgNode/Normal/Content"));
    }

    [Fact]
    public void TheSameLineAgainChangesNothingUnlessForced()
    {
        var line = ui.Line("一");
        box.FastForwardDialogueAction(line, "一", false, false);
        box.FastForwardDialogueAction(line, "二", false, false);
        Assert.Equal("一", Label("AvgNode/Normal/Content"));
        box.FastForwardDialogueAction(line, "二", false, true);
        Assert.Equal("二", Label("AvgNode/Normal/Content"));

        // Taking away the only line leaves the box empty.
        box.RewindToPreviousDialogueAction(line, null);
        Assert.Equal("", Label("AvgNode/Normal/Content"));
        Assert.Null(box.ActionCache);
    }

    [Fact]
    public void AnUnknownDisplayModeIsRefused()
    {
        var line = ui.Line("x");
        line.DisplayMode = (DialogueAction.DisplayModes)7;
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = box.PlayDialogueAction(line, "x", null, false); });
        Assert.Throws<ArgumentOutOfRangeException>(() => box.RefreshNodeDisplay(line.DisplayMode));
        Assert.True(box.PlayDialogueAction(null, "x", null, false).IsCompletedSuccessfully);
    }

    private static int Frames(float seconds) => (int)Math.Ceiling(seconds * 60f - 1e-3);

    private Norvane.Engine.Core.GameObject Find(string path) => box.SceneObject!.Transform.Find(path)!.GameObject;

    private string Label(string path) => Find(path).GetComponent<Text>()!.Value;

    private CanvasGroup Node(string path) => Find(path).GetComponent<CanvasGroup>()!;

    private Text Content(DialogueAction line) => line.DisplayMode == DialogueAction.DisplayModes.Nvl
        ? box.NvlContentText!
        : Find(box.HasAvatar(line) ? "AvgNode/Fpv/Content" : "AvgNode/Normal/Content").GetComponent<Text>()!;
}
