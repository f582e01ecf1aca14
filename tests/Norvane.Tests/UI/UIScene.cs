using System.Text;
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Tests.Game;

namespace Norvane.Tests.UI;

/// <summary>
/// The game's first scene over one bundle "ui" of the templates a test adds and a catalogue of the test's own, and a
/// scope below the root scope with a fake view manager, in which presenters are made the way their creators make them.
/// </summary>
internal sealed class UIScene : IDisposable
{
    public const string Bundle = "ui";

    private readonly BundleFolderEngine folder = new();
    private readonly AssetBundleWriter bundle = new();
    private readonly Dictionary<string, GameObjectTemplate> templates = new();
    private IScopedObjectResolver? uiScope;

    public UIScene()
    {
        // The root scope's input reads the game's input map from the built-in resources.
        folder.WriteInputMap();
        // As the first scene does, and before any template here is read.
        TemplateTypes.Register(EngineTemplateComponents.Types);
        TemplateTypes.Register(GameTemplateComponents.Types);
        EngineHost.Log.MessageReceived += (text, _, level) => Log.Add((text, level));
    }

    public TestEngine Engine => folder.Engine;

    public AssetInfoList Catalogue { get; } = new();

    public FakeUIManager UI { get; } = new();

    public Journal Journal { get; } = new();

    public List<(string Text, LogLevel Level)> Log { get; } = new();

    /// <summary>The scope presenters are made in; the first use starts the game's root scope.</summary>
    public IScopedObjectResolver Scope => uiScope ??= Start();

    public IEnumerable<string> Warnings => Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public IEnumerable<string> Errors => Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Adds a template to the bundle "ui" (written when the scene starts) and gives it for direct copies.</summary>
    public GameObjectTemplate Template(string name, string json)
    {
        bundle.Add(name, GameObjectTemplate.Kind, Encoding.UTF8.GetBytes(json));
        return templates[name] = GameObjectTemplate.Parse(json, name);
    }

    /// <summary>Adds an asset of any kind to the bundle "ui".</summary>
    public void Asset(string name, string kind, byte[] bytes) => bundle.Add(name, kind, bytes);

    /// <summary>The references held on the bundle "ui" now.</summary>
    public uint BundleReferences =>
        GameLifetimeScope.Instance!.Container.Resolve<Norvane.Asset.AssetBundleManager>().BundleObjects.TryGetValue(Bundle, out var entry) ? entry.RefCount : 0u;

    /// <summary>Adds an item record to the catalogue.</summary>
    public UIItemInfo Item(int id, string assetName, Type? presenter, string bundleName = Bundle)
    {
        var info = new UIItemInfo { UIItemAssetBundleName = bundleName, UIItemAssetName = assetName, PresenterClassName = presenter?.FullName ?? "" };
        Catalogue.UIItemInfos.Add(id, info);
        return info;
    }

    /// <summary>An item presenter made on a copy of the template as an item nested in a template gets it: inactive during setup, then given the template's active flag.</summary>
    public T CreateItem<T>(string template) where T : UIItemPresenter
    {
        var copy = Copy(template, out var active);
        var presenter = (T)Make(typeof(T), out var scope);
        var selector = copy.GetComponent<UIItemSelector>() ?? copy.AddComponent<UIItemSelector>();
        presenter.Setup(copy, scope, Catalogue.GetUIItemInfo(typeof(T).FullName!), selector);
        copy.SetActive(active);
        return presenter;
    }

    /// <summary>A view presenter made on a copy of the template as the view manager makes one: invisible, set up while inactive, then given the template's active flag.</summary>
    public T CreateView<T>(string template, EnumUIType type) where T : UIViewPresenter
    {
        var copy = Copy(template, out var active);
        var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var presenter = (T)Make(typeof(T), out var scope);
        presenter.Setup(copy, scope, new UIViewInfo { ViewAssetBundleName = Bundle, ViewAssetName = template, ViewType = type, PresenterClassName = typeof(T).FullName! });
        copy.SetActive(active);
        return presenter;
    }

    public void Dispose() => folder.Dispose();

    private GameObject Copy(string template, out bool active)
    {
        _ = Scope;
        var copy = Instantiator.Instantiate(templates[template]);
        active = copy.ActiveSelf;
        copy.SetActive(false);
        return copy;
    }

    private object Make(Type type, out IScopedObjectResolver scope)
    {
        scope = Scope.CreateScope(builder => builder.RegisterEntryPoint(type).AsSelf());
        return scope.Resolve(type);
    }

    private IScopedObjectResolver Start()
    {
        folder.WriteManifest((Bundle, []), ("language_config", []));
        folder.WriteBundle(Bundle, bundle);
        folder.WriteBundle("language_config", new AssetBundleWriter().AddText("language", "{\"Chs\": {}, \"En\": {}}"));
        var root = FirstScene.Load();
        Engine.Run(root.StartupTask);
        // The transition's configuration is not in this folder; its failed load is over before the test begins.
        Engine.Run(root.Container.Resolve<Norvane.Scripts.Effect.TransitionAnim>().ConfigLoading);
        // Catalogue lookups read the root scope's catalogue; presenters resolve the one of their scope.
        root.AssetInfoList = Catalogue;
        Log.Clear();
        return root.Container.CreateScope(builder =>
        {
            builder.RegisterInstance<IUIManager>(UI);
            builder.RegisterInstance(Catalogue);
            builder.RegisterInstance(Journal);
        });
    }
}
