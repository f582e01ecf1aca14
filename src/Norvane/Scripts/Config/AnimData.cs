using System.Numerics;

namespace Norvane.Scripts.Config;

/// <summary>One animation of the transition screen: its frames and where it stands.</summary>
/// <remarks>Frames are named by their sprites' catalogue names, which the sprite cache loads by name.</remarks>
public sealed class AnimData
{
    /// <summary>The frames' sprite names, in playing order.</summary>
    public List<string> Sprites = new();

    public Vector2 Position;
}
