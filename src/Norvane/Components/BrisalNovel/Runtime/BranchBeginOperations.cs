namespace BrisalNovel;

/// <summary>Hook run when a choice begins.</summary>
public enum BranchBeginOperations
{
    None = 0,
}
