using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Module;

/// <summary>The scene's materials that code finds by name; callers copy the material they find and change only the copy.</summary>
public sealed class MaterialLoader : Behaviour
{
    /// <summary>The sprite-shader effect material.</summary>
    public const string SpriteEffectShader = "SpriteEffectShader";
    /// <summary>The material under a stage free sprite.</summary>
    public const string StageSpriteHostUnderRenderer = "StageSpriteHostUnderRenderer";
    /// <summary>The stage character renderer material.</summary>
    public const string StageCharacterHostRenderer = "StageCharacterHostRenderer";
    /// <summary>The underlay material of the dialogue font.</summary>
    public const string SourceHanSansSCUnderlay = "SourceHanSansSC-Medium-2SDF_NvlDialogue";

    /// <summary>The materials set in the scene.</summary>
    public Material[] Materials { get; set; } = [];

    /// <summary>The first material whose name is exactly <paramref name="materialName"/>; null when none is.</summary>
    public Material? FindMaterial(string materialName) =>
        Array.Find(Materials, m => m is not null && string.Equals(m.Name, materialName, StringComparison.Ordinal));
}
