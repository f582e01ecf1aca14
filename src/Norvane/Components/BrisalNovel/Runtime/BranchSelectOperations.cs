namespace BrisalNovel;

/// <summary>The flag an option sets when chosen; same members and values as <see cref="BranchDisplayCondition"/>.</summary>
public enum BranchSelectOperations
{
    None = 0,
    Mainline_ContactEveryoneByMyself = 1,
    Mainline_LetKesmirContactEveryone = 2,
    VXR_RefusedToMoveInToHisHouse = 3,
}
