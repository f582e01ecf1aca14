using System.Numerics;

namespace BrisalNovel;

/// <summary>One option of a choice: its label, the screenplay it leads into, the answer value it reports and how it is shown.</summary>
public sealed class BranchInfo
{
    /// <summary>Text id of the option's label.</summary>
    public int LanguageId { get; set; }

    /// <summary>The branch played when the option is chosen.</summary>
    public Screenplays? Screenplays { get; set; }

    /// <summary>The option's answer value; live play records it in the story position when the option is chosen.</summary>
    public int BranchIndex { get; set; }

    public BranchCondition Condition { get; set; }

    public BranchDisplayCondition DisplayCondition { get; set; }

    public BranchSelectOperations SelectOperation { get; set; }

    public BranchPointerEnterOperations PointerEnterOperations { get; set; }

    public BranchPointerExitOperations PointerExitOperations { get; set; }

    /// <summary>An option whose display condition fails is still offered, shown faded.</summary>
    public bool FadeTextColorInsteadOfHide { get; set; }

    /// <summary>Place the option's button at <see cref="AnchoredPosition"/> instead of the list's layout.</summary>
    public bool CustomPosition { get; set; }

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Sort key of the option in the choice list.</summary>
    public int DisplayOrder { get; set; }
}
