namespace Norvane.Scripts.Settings;

/// <summary>A gallery scene's unlock record: where its replay starts and with which choices and condition values.</summary>
public sealed class GalleryArchive : IUnlockRecord
{
    public int Id { get; set; }

    public bool Unlocked { get; set; }

    public string? StageId { get; set; }

    /// <summary>The branch indices chosen before the scene, in order; null when none were recorded.</summary>
    public List<int>? BranchOptionIndex { get; set; }

    public Dictionary<string, int> BranchConditions { get; set => field = value ?? new(); } = new();
}
