namespace BrisalNovel;

/// <summary>Hook run when the pointer leaves an option.</summary>
public enum BranchPointerExitOperations
{
    None = 0,
}
