using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Module.Stage;

/// <summary>The scene references of the free-sprite template.</summary>
[Serializable]
public sealed class StageSpriteHostRoot
{
    /// <summary>The free sprite's renderer; its object also carries the sprite mask and the light collider.</summary>
    public SpriteRenderer? BaseRenderer { get; set; }
}
