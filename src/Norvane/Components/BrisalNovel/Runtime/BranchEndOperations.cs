namespace BrisalNovel;

/// <summary>Authoring hook for the end of a choice; nothing reads it.</summary>
public enum BranchEndOperations
{
    None = 0,
}
