using Norvane.Scripts.Config;

namespace Norvane.Scripts.Module.Stage;

/// <summary>What a stage tag means for the backlog avatars.</summary>
public static class StageTagExtensions
{
    /// <summary>The avatar type the tag asks for; false, with <see cref="DialogueAvatarType.None"/>, when the tag asks for no avatar.</summary>
    public static bool TryToAvatarType(this StageTag tag, out DialogueAvatarType avatarType)
    {
        avatarType = tag switch
        {
            StageTag.Adult_Usual_Cloth => DialogueAvatarType.Adult_Usual,
            _ => DialogueAvatarType.None,
        };
        return avatarType != DialogueAvatarType.None;
    }
}
