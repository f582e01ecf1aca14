using BrisalNovel;
using BrisalNovel.Actions;
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.NodeEditor.Runtime;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Config;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Input;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module;
using Norvane.Scripts.Module.Debug;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.Scope;

/// <summary>The root injection scope and only composition root: registers every service, runs start-up and the quit and pause steps.</summary>
public sealed class GameLifetimeScope : LifetimeScope
{
    private static readonly string[] SurvivingRoots = { "Global", "UIRoot" };

    // Done once however many scopes and prefetches ask.
    private static readonly Lazy<bool> TemplateComponentsRegistered = new(() =>
    {
        TemplateTypes.Register(EngineTemplateComponents.Types);
        TemplateTypes.Register(GameTemplateComponents.Types);
        return true;
    });

    private SettingsStore? settingsStore;

    /// <summary>The running root scope; null until the start-up routine's first step.</summary>
    public static GameLifetimeScope? Instance { get; private set; }

    // Every dialogue line of a loaded story listens; a plain event would copy its list at each one's add.
    private static readonly ListenerList LanguageChangedListeners = new();

    /// <summary>Raised when the player changes the language.</summary>
    public static event Action? OnLanguageChanged
    {
        add => LanguageChangedListeners.Add(value);
        remove => LanguageChangedListeners.Remove(value);
    }

    /// <summary>The asset catalogue: the one set in the scene, else the built-in one; registered in the container as a ready instance.</summary>
    /// <remarks>
    /// The built-in one is taken at the start-up routine's first step (or an earlier resolve), not when the container
    /// is built: at launch it is still being decoded on a worker then, and the container's build does not wait for it.
    /// </remarks>
    public AssetInfoList? AssetInfoList { get; set; }

    /// <summary>The two-language text table, loaded at start-up; null until then, and when it could not be read.</summary>
    public LanguageLocalizationConfig? Language { get; private set; }

    /// <summary>The one settings record of the application, held by the settings store: read at start-up and changed in place by every subsystem.</summary>
    public GameSettings? GameSettings => settingsStore?.Settings;

    /// <summary>The save archives by type, read at start-up: the table <see cref="PlayerSettingsManager"/> keeps in step with the files.</summary>
    public PlayerArchiveTable? PlayerArchives { get; private set; }

    /// <summary>The engine's main camera, taken at start-up.</summary>
    public Camera? MainCamera { get; private set; }

    /// <summary>The virtual camera of the object tagged "VirtualCamera", taken at start-up.</summary>
    public VirtualCamera? VirtualCamera { get; private set; }

    /// <summary>The stage id a new game loads; set in the scene.</summary>
    public string DefaultStageId { get; set; } = "";

    /// <summary>The screen shown until the title menu opens; set in the scene.</summary>
    public StartupScreen? StartupScreen { get; set; }

    /// <summary>Raises <see cref="OnLanguageChanged"/>; called by the views that change the language.</summary>
    public static void RaiseLanguageChanged() => LanguageChangedListeners.Raise();

    /// <remarks>When the scope object first wakes: registers the template components, hooks the quit and pause notifications, then builds the container.</remarks>
    protected override void Awake()
    {
        RegisterTemplateComponents();
        EngineHost.Application.Quitting += OnQuit;
        EngineHost.Application.Paused += OnPause;
        base.Awake();
    }

    /// <summary>Registers the components that stage and interface templates name, once a process; the start-up's prefetch of the title's templates may have done it already.</summary>
    internal static void RegisterTemplateComponents() => _ = TemplateComponentsRegistered.Value;

    /// <remarks>When the scope object is destroyed: its container and services go with it.</remarks>
    protected override void OnDestroy()
    {
        EngineHost.Application.Quitting -= OnQuit;
        EngineHost.Application.Paused -= OnPause;
        if (Instance == this)
        {
            Instance = null;
            DebugExtensions.PublishRootScope(null);
            AssetInfoListExtensions.PublishRootScope(null);
            // Every listener belongs to this scope's world (lines, labels, the stage manager); kept, they would keep it all.
            LanguageChangedListeners.Clear();
        }
        base.OnDestroy();
    }

    protected override void Configure(ContainerBuilder builder)
    {
        foreach (var name in SurvivingRoots)
        {
            var root = GameObject.Find(name);
            if (root is not null)
            {
                GameObject.DontDestroyOnLoad(root);
            }
        }

        builder.Register<PlayerSettingsManager>(Lifetime.Singleton).AsSelf();
        builder.Register<DataFolderFiles>(Lifetime.Singleton).AsSelf();
        builder.Register<ViewNoticeSink>(Lifetime.Singleton).As<INoticeSink>();
        builder.Register<SaveFailureNotices>(Lifetime.Singleton).AsSelf();
        builder.Register<SettingsStore>(Lifetime.Singleton).AsSelf();
        builder.Register<ArchiveStore>(Lifetime.Singleton).AsSelf();
        builder.Register<AssetBundleLoad_FromFile>(Lifetime.Singleton).As<IAssetBundleLoader>();
        builder.RegisterDeferredInstance(TakeCatalogue);
        builder.Register<AudioLoader>(Lifetime.Singleton).As<IAudioLoader>().AsSelf();
        builder.Register<EventManager>(Lifetime.Singleton).AsSelf();
        builder.Register<SpriteManager>(Lifetime.Singleton).AsSelf();
        builder.Register<LanguageText>(Lifetime.Singleton).As<ILanguageText>();
        builder.Register<DialogueViewSource>(Lifetime.Singleton).As<IDialogueViewSource>();
        builder.Register<TextEventViewSource>(Lifetime.Singleton).As<ITextEventViewSource>();
        builder.Register<MenuNavigator>(Lifetime.Singleton).As<IStoryNavigator>();
        builder.Register<ViewArchiveCapture>(Lifetime.Singleton).As<IArchiveCapture>();
        builder.RegisterComponentInHierarchy<TransitionAnim>();
        builder.RegisterComponentInHierarchy<MaterialLoader>();
        builder.RegisterComponentInHierarchy<VideoPlayerController>();
        // The character viewer's scene belongs to the scope and goes with it.
        builder.RegisterInstance(CharacterAppreciationSceneManager.Create(Transform));

        builder.RegisterEntryPointExceptionHandler(EngineHost.Log.Exception);
        builder.RegisterEntryPoint<AssetBundleManager>().AsSelf();
        builder.RegisterEntryPoint<UIManager>().As<IUIManager>().AsSelf();
        builder.RegisterEntryPoint<AudioManager>().AsSelf();
        builder.RegisterEntryPoint<StageManager>().AsSelf();
        builder.RegisterEntryPoint<FeedbacksManager>().AsSelf();
        builder.RegisterEntryPoint<StageSceneReset>().AsSelf();
        builder.RegisterEntryPoint<GameplayControlsManager>().AsSelf();
        builder.RegisterEntryPoint<DebugManager>().As<IDebugLogger>();
        builder.RegisterEntryPoint<TemplatePoolManager>().AsSelf();
        builder.RegisterEntryPoint<BranchConditionManager>().AsSelf();

        builder.RegisterBuildCallback(container =>
        {
            settingsStore = container.Resolve<SettingsStore>();
            StartupTask = StartupRoutine();
            StartupTask.Forget();
        });
    }

    /// <summary>The start-up routine as started by the container build; nobody waits for it but tests.</summary>
    internal Task StartupTask { get; private set; } = Task.CompletedTask;

    // The synchronous steps run inside the container build; the title and configuration loads continue from the frame
    // context (the first scene's maker runs the title's first step before the frame loop starts).
    private async Task StartupRoutine()
    {
        Instance = this;
        TakeCatalogue();
        DebugExtensions.PublishRootScope(() => Container.Resolve<IDebugLogger>());
        AssetInfoListExtensions.PublishRootScope(() => AssetInfoList);
        RunStep(() => Container.Resolve<PlayerSettingsManager>().RepairDataFolder());
        RunStep(() => Container.Resolve<PlayerSettingsManager>().GetGameSettingsFromFile());
        RunStep(() => PlayerArchives = Container.Resolve<PlayerSettingsManager>().GetPlayerArchives());
        RunStep(() =>
        {
            Language = LanguageLocalizationConfig.Parse(Container.Resolve<AssetBundleManager>().LoadLanguage().Text);
            EngineHost.Log.Write($"Language table loaded: {Language.Chs.Count} Chs and {Language.En.Count} En texts");
        });
        RunStep(() => MainCamera = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera."));
        RunStep(() => VirtualCamera = (GameObject.FindWithTag("VirtualCamera") ?? throw new InvalidOperationException("No object is tagged \"VirtualCamera\"."))
            .GetComponent<VirtualCamera>() ?? throw new InvalidOperationException("The object tagged \"VirtualCamera\" has no virtual camera."));
        RunStep(SetInitSettings);
        SetStatus("Ready");
        // The title first: it shows nothing of the configuration records, whose steps on the frame thread would hold
        // up its first frames; their bundles are read and decoded side by side after it.
        await RunStepAsync(ShowTitleMenu);
        var records = Task.WhenAll(
            RunStepAsync(DialogueHistoryAvatarConfig.Init),
            RunStepAsync(GalleryConfig.Init),
            RunStepAsync(CharacterCollectionConfig.Init));
        await RunStepAsync(() => Container.Resolve<PlayerSettingsManager>().Notices.TellOnce());
        await records;
        EngineHost.Log.Write(
            $"Configuration records loaded: avatars {Loaded(DialogueHistoryAvatarConfig.Instance)}, gallery {Loaded(GalleryConfig.Instance)}, collection {Loaded(CharacterCollectionConfig.Instance)}");
        EngineHost.Log.Write("Start-up routine finished");
        // What the start-up read and built to get here (records, bundle tables, decoding buffers) is garbage now.
        EngineHost.Loop.ReleaseFreedMemoryOnceStill();
        await ViewUnderTest.OpenFromEnvironment(Container.Resolve<UIManager>());
    }

    // The start-up screen stays, with any error in words, until the title menu has taken its place.
    private async Task ShowTitleMenu()
    {
        // From the frame context, once the scene that built the scope is complete: the view is looked up in its catalogue.
        await FrameTask.Yield();
        var view = await Container.Resolve<UIManager>().ShowUIAsync(UIViewInfoReference.MainView2.ToUIViewInfo());
        if (view is null)
        {
            return;
        }
        await FrameTask.WaitUntil(() => view.UIState != EnumViewState.Null);
        if (EngineObject.Alive(StartupScreen))
        {
            StartupScreen!.GameObject.SetActive(false);
        }
        // Continuations run before the frame is drawn, so one frame later the title has been on screen.
        await FrameTask.NextFrame();
        StartupTimeline.Mark("title menu");
        EngineHost.Log.Write("Title menu drawn");
        EngineHost.Log.Write(StartupTimeline.Summary());
    }

    /// <summary>Applies the settings the engine keeps: the run-in-background switch.</summary>
    /// <remarks>Once, in the start-up routine, after the settings file has been read.</remarks>
    public void SetInitSettings() =>
        EngineHost.Application.RunInBackground =
            (GameSettings ?? throw new InvalidOperationException("The settings file has not been read.")).RunInBackground;

    // One failing start-up, quit or pause step is logged and the next still runs.
    private static void RunStep(Action step)
    {
        try
        {
            step();
        }
        catch (Exception exception)
        {
            EngineHost.Log.Exception(exception);
        }
    }

    private static async Task RunStepAsync(Func<Task> step)
    {
        try
        {
            await step();
        }
        catch (Exception exception)
        {
            EngineHost.Log.Exception(exception);
        }
    }

    private AssetInfoList TakeCatalogue() => AssetInfoList ??= AssetInfoList.Instance ?? MissingCatalogue();

    // Without its catalogue the game still starts, every lookup warning of its miss, and the error says why.
    private static AssetInfoList MissingCatalogue()
    {
        EngineHost.Log.Error($"The asset catalogue, the built-in resource {AssetInfoList.ResourceName}, is missing; every catalogue lookup will miss.");
        return new AssetInfoList();
    }

    private void SaveSettings() => RunStep(() => Container.Resolve<PlayerSettingsManager>().SaveGameSettingsToFile(GameSettings));

    private static string Loaded(object? record) => record is null ? "missing" : "ready";

    private void SetStatus(string status)
    {
        if (EngineObject.Alive(StartupScreen))
        {
            StartupScreen!.Status = status;
        }
    }

    private void OnQuit()
    {
        RunStep(() => Container.Resolve<GameplayControlsManager>().GameplayControls.Disable());
        RunStep(() => Container.Resolve<PlayerSettingsManager>().WaitForRotations());
        SaveLastExit();
        SaveSettings();
        RunStep(Norvane.Engine.Assets.Resources.UnloadUnusedAssets);
        GC.Collect();
        EngineHost.Log.Write("Quit steps finished");
    }

    // Pause and resume write the same; the flag is not read.
    private void OnPause(bool paused)
    {
        SaveLastExit();
        SaveSettings();
    }

    private void SaveLastExit() => RunStep(() => Container.Resolve<StageManager>().LastExitSave());
}
