using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;

namespace Norvane.Scripts.Utilities;

/// <summary>Conveniences on scene objects and components.</summary>
public static class EngineExtensions
{
    /// <summary>Sets the object's own active flag, only when the object is alive and the flag differs.</summary>
    public static void SetActiveEx(this GameObject? gameObject, bool active)
    {
        if (!EngineObject.Alive(gameObject) || gameObject!.ActiveSelf == active)
        {
            return;
        }
        gameObject.SetActive(active);
    }

    /// <summary>Plays the animation's default clip forward from its start, or backward from its end: a window's open and close.</summary>
    public static void PlayDefaultClip(this Norvane.Engine.Animation.Animation? animation, bool forward)
    {
        if (animation?.Clip is not { } clip || animation[clip.Name] is not { } state)
        {
            return;
        }
        state.Speed = forward ? 1f : -1f;
        state.Time = forward ? 0f : state.Length;
        animation.Play(clip.Name);
    }

    /// <summary>The T on the component's scene object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.GameObject.GetOrAddComponent<T>();

    /// <summary>The T on the scene object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    /// <summary>Draws the cameras in order into one temporary target of the rectangle's size and reads the rectangle back into a new texture.</summary>
    /// <remarks>Each camera draws over what the earlier ones left; every camera gets its own target back, and the active render texture is restored.</remarks>
    public static Texture2D CameraToTexture2D(RectF rect, params Camera[] cameras)
    {
        var width = Math.Max(1, (int)rect.Width);
        var height = Math.Max(1, (int)rect.Height);
        var target = RenderTexture.GetTemporary(width, height);
        try
        {
            Render(target, cameras);
            return Read(target, rect, width, height);
        }
        finally
        {
            RenderTexture.ReleaseTemporary(target);
        }
    }

    /// <summary>Draws the cameras in order into a temporary target of width × height and reads it into a new texture of that size.</summary>
    /// <remarks>Drawn at the picture's own size: only its pixels are filled and read back. Each camera gets its own target back, and the active render texture is restored.</remarks>
    public static Texture2D CameraToTexture2D(int width, int height, params Camera[] cameras)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var target = RenderTexture.GetTemporary(width, height);
        try
        {
            Render(target, cameras);
            return Read(target, new RectF(0f, 0f, width, height), width, height);
        }
        finally
        {
            RenderTexture.ReleaseTemporary(target);
        }
    }

    private static void Render(RenderTexture target, Camera[] cameras)
    {
        foreach (var camera in cameras)
        {
            var own = camera.TargetTexture;
            camera.TargetTexture = target;
            try
            {
                camera.Render();
            }
            finally
            {
                camera.TargetTexture = own;
            }
        }
    }

    private static Texture2D Read(RenderTexture target, RectF rect, int width, int height)
    {
        var active = RenderTexture.Active;
        var texture = new Texture2D(width, height) { Name = "CameraCapture" };
        try
        {
            RenderTexture.Active = target;
            texture.ReadPixels(rect, 0, 0);
            texture.Apply();
        }
        finally
        {
            RenderTexture.Active = active;
        }
        return texture;
    }

    /// <summary>The cameras drawn in order into one picture at the given size, with the canvas groups left out.</summary>
    /// <remarks>
    /// The groups left out are made transparent for the capture only; each gets back the alpha it had, so a view that
    /// was hidden or fading stays as it was.
    /// </remarks>
    public static Texture2D GetArchiveCapture(IReadOnlyList<CanvasGroup> leftOut, Camera[] cameras, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(leftOut);
        ArgumentNullException.ThrowIfNull(cameras);
        var alphas = leftOut.Select(group => group.Alpha).ToList();
        foreach (var group in leftOut)
        {
            group.Alpha = 0f;
        }
        try
        {
            return CameraToTexture2D(width, height, cameras);
        }
        finally
        {
            for (var i = 0; i < leftOut.Count; i++)
            {
                leftOut[i].Alpha = alphas[i];
            }
        }
    }

    /// <summary>A sprite over the decoded screenshot's pixels, cut to the rectangle where the image is smaller, pivot at the centre.</summary>
    /// <remarks>Makes a texture, so on the frame thread; the decoding before it may run anywhere.</remarks>
    public static Sprite ToSprite(ArchiveScreenshot image, RectF rect)
    {
        var texture = new Texture2D(image.Width, image.Height, image.Rgba);
        var area = new RectF(rect.X, rect.Y, Math.Min(rect.Width, texture.Width - rect.X), Math.Min(rect.Height, texture.Height - rect.Y));
        return Sprite.Create(texture, area, new Vector2(0.5f, 0.5f));
    }
}
