namespace BrisalNovel;

/// <summary>Hook run when the pointer enters an option.</summary>
public enum BranchPointerEnterOperations
{
    None = 0,
}
