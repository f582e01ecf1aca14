using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.UIView;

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
        var active = RenderTexture.Active;
        var texture = new Texture2D(width, height) { Name = "CameraCapture" };
        try
        {
            foreach (var camera in cameras)
            {
                var own = camera.TargetTexture;
                camera.TargetTexture = target;
                try
                {
                    camera.Render();
                    RenderTexture.Active = target;
                    texture.ReadPixels(rect, 0, 0);
                    texture.Apply();
                }
                finally
                {
                    camera.TargetTexture = own;
                }
            }
        }
        finally
        {
            RenderTexture.Active = active;
            RenderTexture.ReleaseTemporary(target);
        }
        return texture;
    }

    /// <summary>The current picture of the game at the root canvas's reference size: the main camera, then the interface with the in-game dialogue view but without the other views.</summary>
    /// <remarks>
    /// The other views are made transparent for the capture only; each gets back the alpha it had, so a view that
    /// was hidden or fading stays as it was.
    /// </remarks>
    public static Texture2D GetArchiveCapture(UIManager ui, Camera mainCamera)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(mainCamera);
        var size = ui.CanvasScaler?.ReferenceResolution ?? new Vector2(1920f, 1080f);
        var left = new List<(CanvasGroup Group, float Alpha)>();
        foreach (var view in ui.GetAllShowingViews())
        {
            if (view is DialogueView2 || view.SceneObject?.GetComponent<CanvasGroup>() is not { } group)
            {
                continue;
            }
            left.Add((group, group.Alpha));
            group.Alpha = 0f;
        }
        try
        {
            var cameras = EngineObject.Alive(ui.UICamera) ? new[] { mainCamera, ui.UICamera! } : new[] { mainCamera };
            return CameraToTexture2D(new RectF(0f, 0f, size.X, size.Y), cameras);
        }
        finally
        {
            foreach (var (group, alpha) in left)
            {
                group.Alpha = alpha;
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
