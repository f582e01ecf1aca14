using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Rendering;

/// <summary>The room light of the world: its colour, weighted by its alpha, is multiplied over every renderer of the lit sorting layers.</summary>
/// <remarks>While several are enabled, the first one enabled lights the room.</remarks>
[TemplateComponent]
public sealed class GlobalLight2D : Behaviour
{
    /// <summary>The lit layers by default: Default, Background, Characters, Sprites and Foreground; the lights and the interface are not lit.</summary>
    public const int DefaultLitLayers = 0b1_1111;

    /// <summary>The room colour; white with full alpha leaves the scene as it is, alpha 0 makes it black.</summary>
    public Color RoomColor { get; set; } = Color.White;

    /// <summary>The room colour tween running on this light, if any; one started later replaces it.</summary>
    internal Tweening.Tween? RoomTween { get; set; }

    /// <summary>The sorting layers lit, one bit per layer id.</summary>
    public int LitLayerMask { get; set; } = DefaultLitLayers;

    /// <summary>The factor this light multiplies a lit colour's red, green and blue by.</summary>
    public Color Multiplier => new(RoomColor.R * RoomColor.A, RoomColor.G * RoomColor.A, RoomColor.B * RoomColor.A);

    /// <summary>Stops the room colour tween running on this light where it stands, so a colour set now is not carried on past.</summary>
    public void StopRoomTween()
    {
        RoomTween?.Kill();
        RoomTween = null;
    }

    /// <summary>Whether renderers of the sorting layer are lit by this light.</summary>
    public bool Lights(int sortingLayerId) => (uint)sortingLayerId < 32u && (LitLayerMask & (1 << sortingLayerId)) != 0;

    /// <remarks>Each time the light becomes active and enabled: it joins the room lights.</remarks>
    protected override void OnEnable() => EngineHost.Rendering.Lighting.Add(this);

    /// <remarks>Each time the light stops being active and enabled.</remarks>
    protected override void OnDisable() => EngineHost.Rendering.Lighting.Remove(this);
}
