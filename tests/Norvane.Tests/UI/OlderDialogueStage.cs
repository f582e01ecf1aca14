using BrisalNovel;
using Norvane.Asset;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Tests.UI;

/// <summary>What the older dialogue views' tests share on the game's content: a performing stage and items made from their catalogue records.</summary>
internal static class OlderDialogueStage
{
    /// <summary>Puts a stage of one blank action on, as a stage load does.</summary>
    public static Stage Perform(GameLifetimeScope scope)
    {
        var stage = new GameObject("Stage").AddComponent<Stage>();
        stage.Id = "older-dialogue";
        stage.StartScreenplays = new Screenplays { Guid = "S", Actions = [new BrisalNovel.Actions.Flow.BlankAction { Guid = "blank" }] };
        scope.Container.Resolve<StageManager>().Perform(stage, Stage.PlayModes.Normal);
        return stage;
    }

    /// <summary>As a view makes the item of a catalogue record: the template from its bundle, a presenter in a scope of its own.</summary>
    public static T LoadItem<T>(TestEngine engine, GameLifetimeScope scope, int id) where T : UIItemPresenter
    {
        var info = id.ToUIItemInfo()!;
        var manager = scope.Container.Resolve<AssetBundleManager>();
        var template = engine.Run(manager.LoadAssetInBundleAsync<GameObjectTemplate>(info.UIItemAssetName, info.UIItemAssetBundleName))!;
        var copy = Instantiator.Instantiate(template, scope.Container.Resolve<UIManager>().UiWindowRoot, assets: new BundleTemplateAssetResolver(manager));
        var active = copy.ActiveSelf;
        copy.SetActive(false);
        var itemScope = scope.Container.CreateScope(builder => builder.RegisterEntryPoint(typeof(T)).AsSelf());
        var presenter = itemScope.Resolve<T>();
        presenter.Setup(copy, itemScope, info, copy.GetComponent<UIItemSelector>()!);
        copy.SetActive(active);
        return presenter;
    }
}
