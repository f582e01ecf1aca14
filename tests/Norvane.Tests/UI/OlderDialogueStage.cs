using BrisalNovel;
using Norvane.Engine.Core;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;

namespace Norvane.Tests.UI;

/// <summary>Puts a stage of one blank action on, as a stage load does, for the older dialogue views' tests.</summary>
internal static class OlderDialogueStage
{
    public static Stage Perform(GameLifetimeScope scope)
    {
        var stage = new GameObject("Stage").AddComponent<Stage>();
        stage.Id = "older-dialogue";
        stage.StartScreenplays = new Screenplays { Guid = "S", Actions = [new BrisalNovel.Actions.BlankAction { Guid = "blank" }] };
        scope.Container.Resolve<StageManager>().Perform(stage, Stage.PlayModes.Normal);
        return stage;
    }
}
