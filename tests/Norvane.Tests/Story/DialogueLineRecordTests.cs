/*
 * Checks the data records behind a dialogue line: their defaults, their independence from one
 * another, and how they load. Three of the tests work on plain objects in memory. The last writes
 * screenplay JSON into an asset bundle on disk and reads it back as a typed screenplay, so it also
 * covers the decoder, which must fill in the nested layout and avatar records.
 */
using BrisalNovel;
using BrisalNovel.Actions.Flow;
using BrisalNovel.Content;
using Norvane.Engine.Assets;
using Norvane.Engine.Text;
using DialogueAvatar = Norvane.Scripts.Config.DialogueAvatar;

namespace Norvane.Tests.Story;

public sealed class DialogueLineRecordTests
{
    [Fact]
    public void ANewLineHasTheAuthoringDefaults()
    {
        var line = new DialogueAction();

        Assert.Equal((true, DialogueAction.DisplayModes.Avg, DialogueAction.TypingModes.OverTime, 0.05f, false, true),
            (line.Break, line.DisplayMode, line.TypingMode, line.DurationPerChar, line.IgnoreLineBreak, line.ReferenceCharacter));
        Assert.Equal((false, TextHorizontalAlignment.Center, TextVerticalAlignment.Middle),
            (line.LayoutData.Enabled, line.LayoutData.NvlHorizontalAlignment, line.LayoutData.NvlVerticalAlignment));
        Assert.Equal((false, DialogueAvatarType.XOE), (line.AvatarRefData.Enabled, line.AvatarRefData.Type));
        // Two lines must not share one layout object, or an edit to one line's layout would show
        // up in the other.
        Assert.NotSame(line.LayoutData, new DialogueAction().LayoutData);
    }

    [Fact]
    public void EveryDefaultLayoutIsAFreshRecord()
    {
        // Reading Default twice must build two objects. The change to the first is looked for in
        // the second and in a third, later read, so a cached instance would fail here.
        var first = DialogueLayoutData.Default;
        var second = DialogueLayoutData.Default;

        first.Enabled = true;
        first.NvlHorizontalAlignment = TextHorizontalAlignment.Left;

        Assert.NotSame(first, second);
        Assert.Equal((false, TextHorizontalAlignment.Center), (second.Enabled, second.NvlHorizontalAlignment));
        Assert.False(DialogueLayoutData.Default.Enabled);
    }

    [Fact]
    public void ChangingTheAvatarTypeDropsTheOtherKindsField()
    {
        var avatar = new DialogueAvatar { Character_Id = 3 };
        var data = new DialogueAvatarRefData { Type = DialogueAvatarType.Normal, Sprite = "Avatar_3", XoeAvatar = avatar };
        // OnTypeChanged goes by the current Type: with Normal the Sprite stays and XoeAvatar
        // becomes null, with XOE it is the reverse.
        data.OnTypeChanged();
        Assert.Equal(("Avatar_3", null), (data.Sprite, data.XoeAvatar));

        // The first call cleared this field, so it is set again to show that it survives the
        // switch to XOE.
        data.XoeAvatar = avatar;
        data.Type = DialogueAvatarType.XOE;
        data.OnTypeChanged();
        Assert.Equal((null, avatar), (data.Sprite, data.XoeAvatar));
    }

    [Fact]
    public void TheLayoutAndAvatarRecordsLoadWithTheLine()
    {
        using var story = new StoryFixture();
        var writer = new AssetBundleWriter();
        // Enum values are written by name and "$type" selects the action class. Line "b" omits
        // both records on purpose.
        writer.Add("main", ContentDecoders.ScreenplayKind, System.Text.Encoding.UTF8.GetBytes("""
            { "Guid": "g", "Actions": [
              { "$type": "DialogueAction", "Guid": "a", "LanguageId": 1, "DisplayMode": "Nvl",
                "LayoutData": { "Enabled": true, "NvlHorizontalAlignment": "Right", "NvlVerticalAlignment": "Top" },
                "AvatarRefData": { "Enabled": true, "Type": "Normal", "Sprite": "Avatar_7" } },
              { "$type": "DialogueAction", "Guid": "b", "LanguageId": 2 } ] }
            """));
        Directory.CreateDirectory(story.Engine.DataPath);
        var path = Path.Combine(story.Engine.DataPath, "lines.bundle");
        writer.WriteTo(path);

        var actions = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!.LoadAsset<Screenplays>("main")!.Actions.Cast<DialogueAction>().ToList();

        Assert.Equal((true, TextHorizontalAlignment.Right, TextVerticalAlignment.Top),
            (actions[0].LayoutData.Enabled, actions[0].LayoutData.NvlHorizontalAlignment, actions[0].LayoutData.NvlVerticalAlignment));
        Assert.Equal((true, DialogueAvatarType.Normal, "Avatar_7"), (actions[0].AvatarRefData.Enabled, actions[0].AvatarRefData.Type, actions[0].AvatarRefData.Sprite));
        // A line that leaves them out keeps the defaults.
        Assert.Equal((false, TextHorizontalAlignment.Center, DialogueAvatarType.XOE),
            (actions[1].LayoutData.Enabled, actions[1].LayoutData.NvlHorizontalAlignment, actions[1].AvatarRefData.Type));
    }
}
