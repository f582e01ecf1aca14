namespace Norvane.Scripts.Config;

/// <summary>Which of a character's avatars a dialogue avatar table gives.</summary>
public enum DialogueAvatarType
{
    None = -1,
    Adult_Usual = 0,
}
