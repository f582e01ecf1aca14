using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Engine.Video;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module;
using Norvane.Scripts.Module.Debug;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Scope;

/// <summary>The first scene's objects: the root scope under "Global" with its asset catalogue, the cameras and the material list under "Global", the interface root "UIRoot", the start-up screen and the debug console.</summary>
public static class FirstScene
{
    private const int VideoSortingOrder = 1000;
    private const string HeatDistortionMaterial = "HeatDistortion";

    /// <summary>The built-in resources the scene loads as it is made: the catalogue, the materials and the curtain's picture.</summary>
    public static readonly string[] BuiltInResources =
    [
        AssetInfoList.ResourceName, MaterialLoader.SpriteEffectShader, MaterialLoader.StageSpriteHostUnderRenderer,
        MaterialLoader.StageCharacterHostRenderer, HeatDistortionMaterial, ScreenCovers.CurtainSprite,
    ];

    /// <summary>Makes the scene; the root scope builds its container as it wakes.</summary>
    public static GameLifetimeScope Load()
    {
        var global = new GameObject("Global");
        var uiRoot = new GameObject("UIRoot", rectTransform: true);
        var uiCanvas = uiRoot.AddComponent<Canvas>();
        uiCanvas.RenderMode = Canvas.Mode.ScreenSpaceCamera;
        uiRoot.AddComponent<CanvasScaler>();
        uiRoot.AddComponent<CanvasGroup>();
        uiRoot.AddComponent<EventSystem>();
        var viewRoot = new GameObject("ViewRoot", rectTransform: true);
        Utilities.UIUtility.SetParentStretchedToRootCanvas((RectTransform)viewRoot.Transform, uiRoot.Transform);
        // Layered over the main camera and drawing the interface, so a camera capture (the archive picture) holds the
        // views; it culls every world layer and never draws the stage a second time.
        var uiCamera = new GameObject("UICamera");
        uiCamera.Transform.SetParent(uiRoot.Transform);
        var uiCameraComponent = uiCamera.AddComponent<Camera>();
        uiCameraComponent.ClearFlags = CameraClearFlags.Nothing;
        uiCameraComponent.Depth = 1f;
        uiCameraComponent.CullingMask = 0;
        uiCanvas.WorldCamera = uiCameraComponent;
        var mainCamera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        mainCamera.Transform.SetParent(global.Transform);
        mainCamera.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -10f);
        var mainCameraComponent = mainCamera.AddComponent<Camera>();
        mainCameraComponent.BackgroundColor = Color.Black;
        // The character viewer's scene is drawn only by its own camera.
        mainCameraComponent.CullingMask = ~(1 << CharacterAppreciationSceneManager.SceneLayer);
        mainCamera.AddComponent<BlackBlank>();
        AddImageEffects(mainCamera, uiCamera);
        var virtualCamera = new GameObject("Virtual Camera") { Tag = "VirtualCamera" };
        virtualCamera.Transform.SetParent(global.Transform);
        virtualCamera.AddComponent<CameraNoise>().Enabled = false;
        virtualCamera.AddComponent(new VirtualCamera { Target = mainCamera.GetComponent<Camera>() });
        var roomLight = new GameObject("Global Light 2D") { Tag = "GlobalLightRoom2D" };
        roomLight.Transform.SetParent(global.Transform);
        roomLight.AddComponent<GlobalLight2D>();
        var materials = new GameObject("MaterialLoader");
        materials.Transform.SetParent(global.Transform);
        string[] materialNames = [MaterialLoader.SpriteEffectShader, MaterialLoader.StageSpriteHostUnderRenderer, MaterialLoader.StageCharacterHostRenderer];
        materials.AddComponent<MaterialLoader>().Materials = [.. materialNames.Select(Resources.Load<Material>).OfType<Material>(), DialogueFontMaterial()];

        AddVideoPlayer(global);
        AddTransition(uiRoot);
        var faders = ScreenCovers.AddScreenFaders(uiRoot, viewRoot.Transform);
        var curtain = ScreenCovers.AddCurtain(mainCamera.GetComponent<Camera>()!);

        var startup = new GameObject("StartupScreen");
        startup.Transform.SetParent(uiRoot.Transform);
        var screen = startup.AddComponent<StartupScreen>();
        AddDebugConsole(uiRoot);

        // Scene fields are set while the object is inactive, so the scope sees them when it wakes.
        var scopeObject = new GameObject("GameLifetimeScope");
        scopeObject.SetActive(false);
        scopeObject.Transform.SetParent(global.Transform);
        var scope = scopeObject.AddComponent<GameLifetimeScope>();
        scope.StartupScreen = screen;
        scope.DefaultStageId = "demo";
        scope.AutoInjectGameObjects.AddRange([faders, curtain]);
        scopeObject.SetActive(true);
        return scope;
    }

    // The feedbacks' vignette and moving filter on the main camera, and on both cameras the heat distortion the post-process actions switch, off until then.
    // The font material of the full-screen dialogue text: a soft shadow under every glyph.
    private static Material DialogueFontMaterial()
    {
        var material = new Material(Text.FontShader) { Name = MaterialLoader.SourceHanSansSCUnderlay };
        material.EnableKeyword(Text.UnderlayKeyword);
        material.SetColor(Text.UnderlayColorProperty, new Color(0f, 0f, 0f, 0.5f));
        material.SetVector(Text.UnderlayOffsetProperty, new System.Numerics.Vector4(2f, -2f, 0f, 0f));
        return material;
    }

    private static void AddImageEffects(GameObject mainCamera, GameObject uiCamera)
    {
        mainCamera.AddComponent<Engine.Feedbacks.Vignette>();
        mainCamera.AddComponent<Engine.Feedbacks.MovingFilter>();
        var heatMaterial = Resources.Load<Material>(HeatDistortionMaterial);
        foreach (var camera in new[] { mainCamera, uiCamera })
        {
            var heat = camera.AddComponent<Postprocess_HeatDistortion>();
            heat.EffectMaterial = heatMaterial is null ? null : new Material(heatMaterial);
            heat.Enabled = false;
        }
    }

    // The video is drawn over the stage's scenery and under the interface; its object is active only while a video is loaded.
    private static void AddVideoPlayer(GameObject global)
    {
        var playerObject = new GameObject("VideoPlayer");
        playerObject.SetActive(false);
        playerObject.Transform.SetParent(global.Transform);
        var renderer = playerObject.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = "Foreground";
        renderer.SortingOrder = VideoSortingOrder;
        var player = playerObject.AddComponent<VideoPlayer>();
        var controller = new GameObject("VideoPlayerController");
        controller.Transform.SetParent(global.Transform);
        controller.AddComponent<VideoPlayerController>().VideoPlayer = player;
    }

    // Over the views and under the console: the black background covers the whole canvas, the frames stand at their entry's place.
    private static void AddTransition(GameObject uiRoot)
    {
        var transitionObject = new GameObject("TransitionAnim", rectTransform: true);
        transitionObject.SetActive(false);
        Utilities.UIUtility.SetParentStretchedToRootCanvas((RectTransform)transitionObject.Transform, uiRoot.Transform);
        var background = new GameObject("Background", rectTransform: true);
        Utilities.UIUtility.SetParentStretchedToRootCanvas((RectTransform)background.Transform, transitionObject.Transform);
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Color = Color.Black;
        var frames = new GameObject("AnimImage", rectTransform: true);
        frames.Transform.SetParent(transitionObject.Transform);
        var framesImage = frames.AddComponent<Image>();
        framesImage.RaycastTarget = false;
        var transition = transitionObject.AddComponent<Effect.TransitionAnim>();
        transition.Background = backgroundImage;
        transition.AnimImage = framesImage;
        // A little past the background's fade-in of 1 s: the screen is wholly black when the scene beneath is swapped.
        transition.StartWaitSeconds = 1.1f;
        transitionObject.SetActive(true);
    }

    // The console after the start-up screen, so it draws above it; the panel starts closed.
    private static void AddDebugConsole(GameObject uiRoot)
    {
        var panelObject = new GameObject("DebugPanel");
        panelObject.SetActive(false);
        panelObject.Transform.SetParent(uiRoot.Transform);
        var panel = panelObject.AddComponent<DebugPanel>();
        var log = new GameObject("DebugLogCommandItem");
        log.Transform.SetParent(panelObject.Transform);
        log.AddComponent<DebugLogCommandItem>();
        var stageContext = new GameObject("DebugStageContextItem");
        stageContext.SetActive(false);
        stageContext.Transform.SetParent(panelObject.Transform);
        stageContext.AddComponent<DebugStageContextItem>();
        panel.Items = [log, stageContext];
        panel.ItemNames = ["Console", "Stage Context"];

        var panelRoot = new GameObject("DebugPanelRoot");
        panelRoot.Transform.SetParent(uiRoot.Transform);
        panelRoot.AddComponent<DebugPanelRoot>().DebugPanel = panelObject;

        var debugGui = new GameObject("DebugGUI");
        debugGui.Transform.SetParent(uiRoot.Transform);
        debugGui.AddComponent<DebugGUI>();

        var fpsObject = new GameObject("FPSRoot");
        fpsObject.Transform.SetParent(uiRoot.Transform);
        var holder = new GameObject("FpsCounterHolder");
        holder.Transform.SetParent(fpsObject.Transform);
        holder.AddComponent<FpsCounterHolder>().Enabled = false;
        fpsObject.AddComponent<FPSRoot>().FpsCounterHolder = holder;
    }
}
