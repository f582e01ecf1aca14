using System.Numerics;
using BrisalNovel.Actions.Characters;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Module;

/// <summary>The character viewer's own small scene: a character host and a camera that renders it into a texture the viewer shows.</summary>
/// <remarks>The scene lives on a layer of its own that the main camera does not draw; it is inactive, and costs nothing, while hidden.</remarks>
public sealed class CharacterAppreciationSceneManager : Behaviour
{
    /// <summary>The layer of the viewer scene's objects.</summary>
    public const int SceneLayer = 9;

    /// <summary>The size in pixels of the texture the scene is rendered into.</summary>
    public const int TextureWidth = 600;

    /// <summary>The size in pixels of the texture the scene is rendered into.</summary>
    public const int TextureHeight = 1000;

    private Task? hostLoading;

    /// <summary>The scene object holding the viewer scene; active only while the viewer shows a character.</summary>
    public GameObject? Root { get; set; }

    /// <summary>The host that draws the character; none until <see cref="LoadHostAsync"/> has made it.</summary>
    public StageCharacterHost? Host { get; set; }

    /// <summary>The camera rendering the scene into its target texture.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Whether the viewer shows a character.</summary>
    public bool Showing { get; private set; }

    /// <summary>Makes the scene manager with its inactive scene under the parent: the camera and its render texture, without a host yet.</summary>
    public static CharacterAppreciationSceneManager Create(Transform parent)
    {
        var managerObject = new GameObject("CharacterAppreciationSceneManager");
        managerObject.Transform.SetParent(parent);
        var root = new GameObject("CharacterAppreciationScene") { Layer = SceneLayer };
        root.SetActive(false);
        root.Transform.SetParent(managerObject.Transform);
        var cameraObject = new GameObject("CharacterAppreciationCamera") { Layer = SceneLayer };
        cameraObject.Transform.SetParent(root.Transform);
        // Lowered so the head sits in the upper third of the picture.
        cameraObject.Transform.LocalPosition = new Vector3(0f, -1.5f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = 1 << SceneLayer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Clear;
        camera.OrthographicSize = 5f;
        camera.TargetTexture = new RenderTexture(TextureWidth, TextureHeight) { Name = "CharacterAppreciation" };
        var manager = managerObject.AddComponent<CharacterAppreciationSceneManager>();
        manager.Root = root;
        manager.Camera = camera;
        return manager;
    }

    /// <summary>Makes the host once, from the character host template, on the scene's layer; callers meanwhile share the one load.</summary>
    public Task LoadHostAsync()
    {
        if (Alive(Host))
        {
            return Task.CompletedTask;
        }
        return hostLoading ??= LoadHost();
    }

    /// <summary>Shows the character of the action at once: the action's sprites analysed again and drawn by the host.</summary>
    public void Show(CharacterAction characterAction)
    {
        Showing = true;
        Root.SetActiveEx(true);
        characterAction.AnalyzeSpritesData(true);
        if (!Alive(Host))
        {
            return;
        }
        Host!.Action = characterAction;
        Host.ReleaseResources();
        Host.Show(null, true).Forget();
    }

    /// <summary>Hides the scene and takes the action from the host.</summary>
    public void Hide()
    {
        Showing = false;
        Root.SetActiveEx(false);
        if (Alive(Host))
        {
            Host!.Action = null;
        }
    }

    /// <remarks>When the scene manager is destroyed with its scope: the render texture goes with it.</remarks>
    protected override void OnDestroy()
    {
        if (Camera is { } camera && camera.IsAlive)
        {
            Destroy(camera.TargetTexture);
        }
    }

    private async Task LoadHost()
    {
        try
        {
            var pool = (GameLifetimeScope.Instance ?? throw new InvalidOperationException("The viewer's host is made through the running root scope, which has not started."))
                .Container.Resolve<TemplatePoolManager>();
            var host = await pool.Get<StageCharacterHost>(TemplateInfoReference.StageCharacterHost.ToTemplateInfo())
                ?? throw new InvalidOperationException("The catalogue has no character host template.");
            host.Transform.SetParent(Root?.Transform, false);
            host.Transform.LocalPosition = Vector3.Zero;
            foreach (var part in host.GetComponentsInChildren<Transform>(true))
            {
                part.GameObject.Layer = SceneLayer;
            }
            host.CreateMaterial();
            Host = host;
        }
        finally
        {
            hostLoading = null;
        }
    }
}
