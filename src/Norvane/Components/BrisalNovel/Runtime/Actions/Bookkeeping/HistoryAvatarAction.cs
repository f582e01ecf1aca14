using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Bookkeeping;

/// <summary>Sets or removes the backlog avatar of a character or a speaker name, and can change the player character's speaker settings.</summary>
public sealed class HistoryAvatarAction : ActionBase
{
    private int previousSelfSpeakerLanguageId;
    private int previousSelfSpeakerCharacterId;
    private string previousSelfSpeakerNameColor = "";

    /// <summary>Whether the override avatars are added or removed.</summary>
    public enum Operations
    {
        Add = 0,
        Remove = 1,
    }

    public Operations Operation { get; set; }

    /// <summary>The character whose backlog avatar is set; 0 or below for none.</summary>
    public int CharacterId { get; set; }

    /// <summary>The speaker name whose backlog avatar is set; 0 or below for none.</summary>
    public int SpeakerNameId { get; set; }

    /// <summary>The backlog avatar: a sprite's catalogue name.</summary>
    public string Avatar { get; set; } = "";

    public bool OverrideSelfSpeakerLanguageId { get; set; }

    /// <summary>The speaker-name id that marks the player character's own lines from now on.</summary>
    public int SelfSpeakerLanguageId { get; set; }

    public bool OverrideSelfSpeakerCharacterId { get; set; }

    /// <summary>The character whose backlog avatar the player character's lines use from now on.</summary>
    public int SelfSpeakerCharacterId { get; set; }

    public bool OverrideSelfSpeakerNameColor { get; set; }

    /// <summary>The colour code, without '#', of the player character's name in the dialogue box.</summary>
    public string SelfSpeakerNameColor { get; set; } = "";

    public override void ResetRuntimeState()
    {
        previousSelfSpeakerLanguageId = 0;
        previousSelfSpeakerCharacterId = 0;
        previousSelfSpeakerNameColor = "";
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Apply();
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Apply();

    protected internal override void CustomRewind()
    {
        if (StageManager?.CurrentStage is not { } stage)
        {
            return;
        }
        SetAvatars(stage, Operation == Operations.Remove);
        if (OverrideSelfSpeakerLanguageId)
        {
            stage.SelfSpeakerLanguageId = previousSelfSpeakerLanguageId;
        }
        if (OverrideSelfSpeakerCharacterId)
        {
            stage.SelfSpeakerCharacterId = previousSelfSpeakerCharacterId;
        }
        if (OverrideSelfSpeakerNameColor)
        {
            stage.SelfSpeakerNameColor = previousSelfSpeakerNameColor;
        }
    }

    private void Apply()
    {
        if (StageManager?.CurrentStage is not { } stage)
        {
            return;
        }
        SetAvatars(stage, Operation == Operations.Add);
        if (OverrideSelfSpeakerLanguageId)
        {
            previousSelfSpeakerLanguageId = stage.SelfSpeakerLanguageId;
            stage.SelfSpeakerLanguageId = SelfSpeakerLanguageId;
        }
        if (OverrideSelfSpeakerCharacterId)
        {
            previousSelfSpeakerCharacterId = stage.SelfSpeakerCharacterId;
            stage.SelfSpeakerCharacterId = SelfSpeakerCharacterId;
        }
        if (OverrideSelfSpeakerNameColor)
        {
            previousSelfSpeakerNameColor = stage.SelfSpeakerNameColor;
            stage.SelfSpeakerNameColor = SelfSpeakerNameColor;
        }
    }

    // Both keys may be set; each is handled on its own.
    private void SetAvatars(Stage stage, bool add)
    {
        if (Operation is not (Operations.Add or Operations.Remove))
        {
            throw new ArgumentOutOfRangeException(null, Operation, "The Operation is outside its enumeration.");
        }
        if (CharacterId > 0)
        {
            if (add)
            {
                stage.OverwriteHistoryAvatar(CharacterId, Avatar);
            }
            else
            {
                stage.CancelOverwriteHistoryAvatar(CharacterId);
            }
        }
        if (SpeakerNameId > 0)
        {
            if (add)
            {
                stage.OverwriteHistoryAvatarByName(SpeakerNameId, Avatar);
            }
            else
            {
                stage.CancelOverwriteHistoryAvatarByName(SpeakerNameId);
            }
        }
    }
}
