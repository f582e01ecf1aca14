namespace BrisalNovel;

/// <summary>A condition the chosen option must meet; the only value always holds.</summary>
public enum BranchCondition
{
    None = 0,
}
