namespace Norvane.Scripts.Module.Stage;

/// <summary>The speaker of the current line.</summary>
public sealed class StageSpeakerData
{
    /// <summary>The text id of the current line.</summary>
    public int LanguageId { get; set; }

    /// <summary>The speaker's name id, after name overrides.</summary>
    public int SpeakerNameId { get; set; }

    /// <summary>The speaking character's id; -1 when the line names no character asset.</summary>
    public int CharacterId { get; set; }
}
