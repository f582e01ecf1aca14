using Norvane.Engine.Core;

namespace Norvane.Engine.Feedbacks;

/// <summary>A screen cover that screen-fade feedbacks of its channel move between its transparent and opaque alpha; the interface image on it follows <see cref="AlphaChanged"/>.</summary>
public sealed class ScreenFader : Behaviour
{
    private float alpha;

    /// <summary>The channel whose fades this fader follows.</summary>
    public int ChannelId { get; set; }

    /// <summary>The alpha of a covered screen.</summary>
    public float OpaqueAlpha { get; set; } = 1f;

    /// <summary>The alpha of an uncovered screen.</summary>
    public float TransparentAlpha { get; set; }

    /// <summary>The cover's present alpha.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (alpha == value)
            {
                return;
            }
            alpha = value;
            AlphaChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new alpha whenever it changes.</summary>
    public event Action<float>? AlphaChanged;
}
