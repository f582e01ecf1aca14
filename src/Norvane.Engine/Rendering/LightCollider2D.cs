using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Rendering;

/// <summary>Which shape of its sprite a light collider gives the room light.</summary>
public enum LightColliderMaskType
{
    /// <summary>No shape: the collider changes nothing.</summary>
    None = 0,

    /// <summary>The sprite's pixels whose alpha is above <see cref="LightCollider2D.AlphaCutoff"/>.</summary>
    Sprite = 1,

    /// <summary>The sprite's whole rectangle, its clear pixels too.</summary>
    SpriteRect = 2,
}

/// <summary>How the room light treats a light collider's shape.</summary>
public enum LightColliderMaskLit
{
    /// <summary>The shape stands in full light: the room colour does not darken its sprite; point lights still add to it.</summary>
    Lit = 0,

    /// <summary>No light reaches the shape: its sprite is drawn black, and point lights do not fall on what it covers.</summary>
    NotLit = 1,
}

/// <summary>
/// Makes the sprite renderer on its scene object shape the 2D room light: lit in full inside a dark room, or a shadow that
/// the room light and the point lights leave unlit. It takes effect while a room light is on.
/// </summary>
[TemplateComponent]
public sealed class LightCollider2D : Behaviour
{
    public LightColliderMaskType MaskType { get; set; } = LightColliderMaskType.Sprite;

    public LightColliderMaskLit MaskLit { get; set; }

    /// <summary>Pixels whose alpha is at or below this are outside a <see cref="LightColliderMaskType.Sprite"/> shape.</summary>
    public float AlphaCutoff { get; set; } = 0.1f;

    /// <summary>The renderer whose sprite is the shape: the one on the collider's scene object, or null.</summary>
    public SpriteRenderer? Renderer => GameObject.GetComponent<SpriteRenderer>();

    /// <summary>Whether the collider shapes the light now: enabled and active, with a shape.</summary>
    public bool IsShaping => IsActiveAndEnabled && MaskType != LightColliderMaskType.None;

    /// <remarks>Each time the collider becomes active and enabled: it joins the room light's colliders.</remarks>
    protected override void OnEnable() => EngineHost.Rendering.Lighting.Add(this);

    /// <remarks>Each time the collider stops being active and enabled.</remarks>
    protected override void OnDisable() => EngineHost.Rendering.Lighting.Remove(this);
}
