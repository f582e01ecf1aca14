using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Module;

/// <summary>The scene's materials that code finds by name; callers copy the material they find and change only the copy.</summary>
public sealed class MaterialLoader : Behaviour
{
    public const string SpriteEffectShader = "SpriteEffectShader";
    public const string StageSpriteHostUnderRenderer = "StageSpriteHostUnderRenderer";
    public const string StageCharacterHostRenderer = "StageCharacterHostRenderer";
    public const string SourceHanSansSCUnderlay = "SourceHanSansSC-Medium-2SDF_NvlDialogue";

    /// <summary>The materials set in the scene.</summary>
    public Material[] Materials { get; set; } = [];

    /// <summary>The first material whose name is exactly <paramref name="materialName"/>; null when none is.</summary>
    public Material? FindMaterial(string materialName) =>
        Array.Find(Materials, m => m is not null && string.Equals(m.Name, materialName, StringComparison.Ordinal));
}
