using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module;
using Norvane.Scripts.Utilities;

namespace BrisalNovel.Actions.Effects;

/// <summary>The base of the sprite-shader actions on the stage's background or foreground sprite: picks the sprite and can give it a fresh effect material.</summary>
public abstract class BackgroundSpriteShaderAction : ActionBase
{
    /// <summary>The keyword that makes the sprite-effect shader sample inside an atlas rectangle.</summary>
    public const string ATLAS_ON = SpriteAtlasUv.AtlasKeyword;

    [Inject]
    private MaterialLoader? materialLoader = null;

    private SpriteRenderer? targetSprite;

    public enum Targets
    {
        Background = 0,
        Foreground = 1,
    }

    /// <summary>Replace the target's material with a fresh copy of the sprite-effect material when the program is entered.</summary>
    public bool ClearMaterial { get; set; } = true;

    public Targets Target { get; set; }

    /// <summary>The sprite renderer chosen on entry, while it lives.</summary>
    protected SpriteRenderer? TargetSprite => EngineObject.Alive(targetSprite) ? targetSprite : null;

    /// <summary>The target's own material with the sprite effects switched on, or null without a target.</summary>
    protected Material? TargetMaterial
    {
        get
        {
            var material = TargetSprite?.Material;
            material?.EnableKeyword(SpriteEffects.Keyword);
            return material;
        }
    }

    public override void ResetRuntimeState() => targetSprite = null;

    /// <remarks>On the first entry of the action's program: a fresh material wipes earlier shader effects on the sprite before anything plays.</remarks>
    public override void OnEnter()
    {
        base.OnEnter();
        if (!EngineObject.Alive(targetSprite) && StageManager?.CurrentStage is { } stage)
        {
            targetSprite = Target == Targets.Foreground ? stage.Root.Foreground : stage.Root.Background;
        }
        if (!ClearMaterial || TargetSprite is not { } target)
        {
            return;
        }
        if (materialLoader?.FindMaterial(MaterialLoader.SpriteEffectShader) is not { } source)
        {
            DebugExtensions.ToLogStage($"The material {MaterialLoader.SpriteEffectShader} is not in the material list; {Guid} keeps the sprite's material", LogLevel.Warning);
            return;
        }
        if (target.HasMaterial)
        {
            EngineObject.Destroy(target.Material);
        }
        // Reading the renderer's own material after setting the shared one makes the copy.
        target.SharedMaterial = source;
        var material = target.Material!;
        if (EngineObject.Alive(target.Sprite))
        {
            target.GetOrAddComponent<SpriteAtlasUv>().Refresh();
            material.EnableKeyword(ATLAS_ON);
        }
    }
}
