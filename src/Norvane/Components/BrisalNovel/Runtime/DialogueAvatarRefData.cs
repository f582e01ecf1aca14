using Norvane.Scripts.Config;

namespace BrisalNovel;

/// <summary>A line's avatar override: a plain sprite or a framed avatar record.</summary>
public sealed class DialogueAvatarRefData
{
    /// <summary>The override applies.</summary>
    public bool Enabled { get; set; }

    public DialogueAvatarType Type { get; set; } = DialogueAvatarType.XOE;

    /// <summary>Catalogue name of the avatar sprite of a <see cref="DialogueAvatarType.Normal"/> override.</summary>
    public string? Sprite { get; set; }

    /// <summary>The framed avatar of an <see cref="DialogueAvatarType.XOE"/> override.</summary>
    public DialogueAvatar? XoeAvatar { get; set; }

    /// <summary>Authoring callback when <see cref="Type"/> changes: drops the field the other kind uses.</summary>
    public void OnTypeChanged()
    {
        if (Type == DialogueAvatarType.XOE)
        {
            Sprite = null;
        }
        else if (Type == DialogueAvatarType.Normal)
        {
            XoeAvatar = null;
        }
    }
}
