using System.Numerics;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Module.Stage;

/// <summary>One free sprite on the stage: shows, fades, moves and hides the sprite of its current sprite action, and goes back to the template pool when hidden.</summary>
/// <remarks>Taken from the template pool by the stage; main thread only.</remarks>
[TemplateComponent]
public sealed class StageSpriteHost : Behaviour
{
    /// <summary>The shader keyword under which the material keeps sampling inside the sprite's atlas rectangle.</summary>
    public const string AtlasOn = "ATLAS_ON";

    private const float DegreesToRadians = MathF.PI / 180f;

    private TemplatePoolManager? templatePoolManager;
    private MaterialLoader? materialLoader;
    private Tweener<float>? colorTweener;
    private Tweener<Vector3>? positionTweener;

    /// <summary>The template's references.</summary>
    public StageSpriteHostRoot Root { get; set; } = new();

    /// <summary>The sprite action the host shows now: the last one that showed, hid or rewound it.</summary>
    public SpriteAction? Action { get; set; }

    private SpriteRenderer BaseRenderer => Root.BaseRenderer ?? throw new InvalidOperationException("The free-sprite template has no base renderer.");

    private SpriteAction CurrentAction => Action ?? throw new InvalidOperationException("The free-sprite host has no action.");

    private Vector3 Target => new(CurrentAction.Position.X, CurrentAction.Position.Y, 0f);

    private bool StandsAtTarget => Vector3.DistanceSquared(Transform.LocalPosition, Target) < 1e-10f;

    /// <remarks>When the host is first made: takes the template pool and the material list from the root scope.</remarks>
    protected override void Awake()
    {
        var container = GameLifetimeScope.Instance?.Container;
        if (container is not null)
        {
            templatePoolManager = container.TryResolve<TemplatePoolManager>(out var pool) ? pool : null;
            materialLoader = container.TryResolve<MaterialLoader>(out var materials) ? materials : null;
        }
    }

    /// <summary>Shows the action's sprite: fades it in where it stands, or shows it at once and slides it to the action's place.</summary>
    public async Task Show(CancellationTokenSource? cts, bool immediately)
    {
        ResetTweeners();
        PrepareSprites();
        SetLightCollider();
        SetMask();
        if (!StandsAtTarget)
        {
            await MovePosition(cts, immediately);
        }
        else
        {
            await PlaySprites(cts, immediately);
        }
    }

    /// <summary>Fades the sprite out when asked, then releases the host to the pool.</summary>
    public async Task Hide(CancellationTokenSource? cts, bool immediately)
    {
        ResetTweeners();
        if (!immediately && CurrentAction.DisplayMode == SpriteAction.DisplayModes.Overtime)
        {
            var renderer = BaseRenderer;
            colorTweener = Tween.ToAlpha(() => renderer.Color, c => renderer.Color = c, 0f, CurrentAction.Duration).SetEase(CurrentAction.Ease);
            await colorTweener.ToTask(cts?.Token ?? default).SuppressCancellationThrow();
        }
        Release();
    }

    /// <summary>Fades the sprite in when asked; it ends opaque white either way.</summary>
    public async Task PlaySprites(CancellationTokenSource? cts, bool immediately)
    {
        var renderer = BaseRenderer;
        if (!immediately && CurrentAction.DisplayMode == SpriteAction.DisplayModes.Overtime)
        {
            colorTweener = Tween.ToAlpha(() => renderer.Color, c => renderer.Color = c, 1f, CurrentAction.Duration).SetEase(CurrentAction.Ease);
            await colorTweener.ToTask(cts?.Token ?? default).SuppressCancellationThrow();
        }
        renderer.Color = Color.White;
    }

    /// <summary>Brings the host to the action's place, at once or by a move.</summary>
    public async Task MovePosition(CancellationTokenSource? cts, bool immediately)
    {
        if (StandsAtTarget)
        {
            return;
        }
        if (immediately || CurrentAction.DisplayMode == SpriteAction.DisplayModes.Instance)
        {
            Transform.LocalPosition = Target;
            return;
        }
        positionTweener = Transform.TweenLocalMove(Target, CurrentAction.Duration).SetEase(CurrentAction.Ease);
        await positionTweener.ToTask(cts?.Token ?? default).SuppressCancellationThrow();
    }

    /// <summary>Puts the host back as the previous action left it, at once; without one it hides and goes back to the pool.</summary>
    public void RewindSpriteAction(SpriteAction? previous)
    {
        Action = previous;
        if (previous is null)
        {
            Hide(null, true).Forget();
            return;
        }
        if (previous.Operation != SpriteAction.Operations.Show)
        {
            return;
        }
        ResetTweeners();
        var renderer = BaseRenderer;
        renderer.Sprite = previous.Sprite;
        renderer.Color = Color.White;
        renderer.FlipX = previous.FlipX;
        renderer.SortingOrder = previous.OrderInLayer;
        renderer.MaskInteraction = previous.SpriteMaskInteraction;
        Transform.LocalPosition = Target;
        Transform.LocalRotation = FromEuler(previous.Rotation);
        Transform.LocalScale = previous.Scale;
        CreateMaterial();
        SetLightCollider();
        SetMask();
    }

    /// <summary>Sets the renderer and the host's placement from the action; a sprite that shows in place starts transparent to fade in.</summary>
    public void PrepareSprites()
    {
        var action = CurrentAction;
        var renderer = BaseRenderer;
        renderer.Color = StandsAtTarget ? Color.TransparentWhite : Color.White;
        renderer.Sprite = action.Sprite;
        renderer.FlipX = action.FlipX;
        renderer.SortingOrder = action.OrderInLayer;
        renderer.MaskInteraction = action.SpriteMaskInteraction;
        CreateMaterial();
        Transform.LocalRotation = FromEuler(action.Rotation);
        Transform.LocalScale = action.Scale;
    }

    /// <summary>Gives the renderer a fresh copy of the free-sprite material, keeping sampling inside the sprite's atlas rectangle.</summary>
    /// <remarks>The copy it replaces is destroyed, so showing again and again leaves no materials behind.</remarks>
    public void CreateMaterial()
    {
        ClearMaterial();
        var renderer = BaseRenderer;
        if (materialLoader?.FindMaterial(MaterialLoader.StageSpriteHostUnderRenderer) is not { } material)
        {
            return;
        }
        renderer.SharedMaterial = material;
        // The first read after setting the shared material makes the renderer's own copy.
        var own = renderer.Material!;
        var atlasUv = renderer.GameObject.GetOrAddComponent<SpriteAtlasUv>();
        atlasUv.Enabled = true;
        atlasUv.Refresh();
        own.EnableKeyword(AtlasOn);
    }

    /// <summary>Lets the sprite shape the room light as the action's collider data says, or not at all.</summary>
    public void SetLightCollider()
    {
        if (BaseRenderer.GameObject.GetComponent<LightCollider2D>() is not { } collider)
        {
            return;
        }
        var data = CurrentAction.LightColliderData;
        if (data.Enabled)
        {
            collider.MaskType = data.MaskType;
            collider.MaskLit = data.MaskLit;
        }
        collider.Enabled = data.Enabled;
    }

    /// <summary>Makes the sprite a mask, with its sorting range, or switches the mask off, as the action's mask data says.</summary>
    public void SetMask()
    {
        var renderer = BaseRenderer;
        if (renderer.GameObject.GetComponent<SpriteMask>() is not { } mask)
        {
            return;
        }
        var data = CurrentAction.MaskData;
        if (!data.Enabled)
        {
            mask.Enabled = false;
            mask.Sprite = null;
            return;
        }
        mask.Sprite = renderer.Sprite;
        mask.AlphaCutoff = data.AlphaCutoff;
        mask.IsCustomRangeActive = data.CustomRange;
        if (data.CustomRange)
        {
            mask.FrontSortingLayerID = SortingLayer.NameToID(data.FrontLayer.ToString());
            mask.FrontSortingOrder = data.FrontOrderInLayer;
            mask.BackSortingLayerID = SortingLayer.NameToID(data.BackLayer.ToString());
            mask.BackSortingOrder = data.BackOrderInLayer;
        }
        mask.Enabled = true;
    }

    /// <summary>Stops the running fade and move where they stand.</summary>
    public void ResetTweeners()
    {
        StageTransformTweens.Stop(colorTweener);
        StageTransformTweens.Stop(positionTweener);
    }

    /// <summary>Clears the host and gives it back to the template pool.</summary>
    public void Release()
    {
        ReleaseResources();
        templatePoolManager?.Release(this);
    }

    /// <summary>Clears the renderer, its material, the mask and the light collider, and resets the host's scale.</summary>
    public void ReleaseResources()
    {
        var renderer = BaseRenderer;
        if (renderer.GameObject.GetComponent<SpriteAtlasUv>() is { } atlasUv)
        {
            atlasUv.Enabled = false;
        }
        ClearMaterial();
        renderer.Sprite = null;
        renderer.Color = Color.White;
        Transform.LocalScale = Vector3.One;
        if (renderer.GameObject.GetComponent<SpriteMask>() is { } mask)
        {
            mask.Sprite = null;
            mask.Enabled = false;
        }
        // A host taken from the pool again shapes no light until its action asks.
        if (renderer.GameObject.GetComponent<LightCollider2D>() is { } collider)
        {
            collider.Enabled = false;
        }
    }

    /// <summary>Takes the renderer's material off and destroys it.</summary>
    public void ClearMaterial()
    {
        var renderer = BaseRenderer;
        if (!renderer.HasMaterial)
        {
            return;
        }
        var material = renderer.SharedMaterial;
        renderer.SharedMaterial = null;
        // Only the renderer's own copy is destroyed, never the list's material it was made from.
        if (materialLoader is null || Array.IndexOf(materialLoader.Materials, material) < 0)
        {
            Destroy(material);
        }
    }

    private static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegreesToRadians, degrees.X * DegreesToRadians, degrees.Z * DegreesToRadians);
}
