using BrisalNovel;
using BrisalNovel.Actions;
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
        Assert.NotSame(line.LayoutData, new DialogueAction().LayoutData);
    }

    [Fact]
    public void EveryDefaultLayoutIsAFreshRecord()
    {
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
        data.OnTypeChanged();
        Assert.Equal(("Avatar_3", null), (data.Sprite, data.XoeAvatar));

        data.XoeAvatar = avatar;
        data.Type = DialogueAvatarType.XOE;
        data.OnTypeChanged();
        Assert.Equal((null, avatar), (data.Sprite, data.XoeAvatar));
    }
}
