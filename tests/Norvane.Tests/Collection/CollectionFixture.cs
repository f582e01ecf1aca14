using Norvane.Asset;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Tests.Menus;

namespace Norvane.Tests.Collection;

/// <summary>The game's first scene with a page to stand on, loading the collection page's panels from their shipped templates.</summary>
internal sealed class CollectionFixture : IDisposable
{
    public AlbumFixture Scene { get; } = new();

    public TestEngine Engine => Scene.Engine;

    public GameSettings Settings => Scene.Scope.GameSettings!;

    public void Dispose() => Scene.Dispose();

    /// <summary>Loads an item from its catalogue record as a view would, and lets it start.</summary>
    public T Load<T>(int id) where T : UIItemPresenter
    {
        var scope = Scene.Scope;
        var bundles = scope.Container.Resolve<AssetBundleManager>();
        var info = id.ToUIItemInfo()!;
        var template = Engine.Run(bundles.LoadAssetInBundleAsync<GameObjectTemplate>(info.UIItemAssetName, info.UIItemAssetBundleName))!;
        var copy = Instantiator.Instantiate(template, scope.Container.Resolve<UIManager>().UiWindowRoot, assets: new BundleTemplateAssetResolver(bundles));
        copy.SetActive(false);
        var itemScope = scope.Container.CreateScope(builder => builder.RegisterEntryPoint(typeof(T)).AsSelf());
        var presenter = itemScope.Resolve<T>();
        presenter.Setup(copy, itemScope, info, copy.GetComponent<UIItemSelector>()!);
        copy.SetActive(true);
        Engine.Step();
        return presenter;
    }

    /// <summary>The slots the pool shows, in order, once their thumbnails have loaded.</summary>
    public List<T> Slots<T>(UIItemPool pool) where T : CollectionListSlot
    {
        var slots = pool.ActivityGoPool.Select(copy => pool.ChildrenUIList.Keys.OfType<T>().Single(s => s.SceneObject == copy)).ToList();
        foreach (var slot in slots)
        {
            Engine.Run(slot.Filling);
        }
        return slots;
    }

    /// <summary>Sets the panel's id the way the page does and waits for the records the panels read.</summary>
    public void Show(Action setId)
    {
        setId();
        Engine.Run(CollectionRecords.LoadAsync());
        Engine.Step();
    }
}
