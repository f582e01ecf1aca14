using Norvane.Asset;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Tests.SceneScripts;

/// <summary>The first scene with a scene-object template of the shipped props made as the stage makes it.</summary>
public class SceneScriptFixture : FirstSceneFixture
{
    /// <summary>Instantiates the props template at the scene root, its assets from their bundles.</summary>
    protected GameObject Make(string template)
    {
        var bundles = Scope.Container.Resolve<AssetBundleManager>();
        var loaded = Engine.Run(bundles.LoadAssetInBundleAsync<GameObjectTemplate>(template, "props"))!;
        return Instantiator.Instantiate(loaded, assets: new BundleTemplateAssetResolver(bundles));
    }
}
