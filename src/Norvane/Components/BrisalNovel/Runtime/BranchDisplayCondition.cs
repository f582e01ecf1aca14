namespace BrisalNovel;

/// <summary>When an option is shown; a member's name is its flag's key in the story position's choice flags.</summary>
public enum BranchDisplayCondition
{
    None = 0,
    Mainline_ContactEveryoneByMyself = 1,
    Mainline_LetKesmirContactEveryone = 2,
    VXR_RefusedToMoveInToHisHouse = 3,
}
