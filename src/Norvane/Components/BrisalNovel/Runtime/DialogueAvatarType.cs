namespace BrisalNovel;

/// <summary>The kind of a line's avatar override: a plain sprite or a framed avatar record.</summary>
public enum DialogueAvatarType
{
    Normal = 0,
    XOE = 1,
}
