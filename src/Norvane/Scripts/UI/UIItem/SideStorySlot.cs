using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A side story of a character's collection: always open, played from its stage in normal play.</summary>
public sealed class SideStorySlot : CollectionListSlot, IUIPool<SideStoryData>
{
    private const int QuestionId = 94;

    private SideStoryData? config;

    /// <summary>Made by the item's scope with the stage manager the slot plays through.</summary>
    public SideStorySlot(StageManager stageManager) : base(stageManager)
    {
    }

    /// <summary>The entry the slot was last filled with, or none.</summary>
    public SideStoryData? Config => config;

    /// <inheritdoc/>
    public void PoolSetData(SideStoryData data, int index)
    {
        config = data;
        ShowEntry(data.NameId, data.SpriteName);
    }

    /// <summary>Asks, then plays the side story's stage; a slot never filled does nothing.</summary>
    public override void OnClick()
    {
        if (config is not { } entry)
        {
            return;
        }
        Ask(QuestionId, () => StageManager.LoadStage(entry.StageId).Forget());
    }
}
