using Norvane.Engine.Templates;
using System.Numerics;
using Norvane.Engine.Core;

namespace Norvane.Engine.UI;

/// <summary>Scales a root canvas with the screen, so the interface is laid out in units of its reference resolution.</summary>
[TemplateComponent]
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        /// <summary>One canvas unit is <see cref="ScaleFactor"/> pixels, whatever the screen.</summary>
        ConstantPixelSize,

        /// <summary>The canvas keeps the reference resolution's width, height or a blend of the two.</summary>
        ScaleWithScreenSize,
    }

    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The canvas size the interface is made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 follows the screen's width, 1 its height; values between blend the two on a log scale.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit in constant-pixel mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UIScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f
            || screenWidth <= 0f || screenHeight <= 0f)
        {
            return ScaleFactor;
        }
        var logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
