using System.Numerics;
using BrisalNovel.Actions.Effects;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Scripts.Effect;

namespace Norvane.Scripts.Scope;

/// <summary>The persistent scene's screen covers: the plain and the directional screen fader, and the curtain.</summary>
public static class ScreenCovers
{
    /// <summary>The built-in sprite of one curtain panel; the right panel is its mirror.</summary>
    public const string CurtainSprite = "curtain_panel";

    // Just under the video, which plays on the closed curtain, and over the rest of the stage.
    private const int CurtainSortingOrder = 999;

    // Each panel is 11 units wide; closed, they overlap a little at the middle; open, they lie beyond the view even
    // with the camera drawn back, where the renderer culls them.
    private const float ClosedX = 5.35f;
    private const float OpenX = 18f;

    /// <summary>Makes the two full-screen faders under the views, the plain one on channel 0 and the directional one on channel 1; returns their root.</summary>
    /// <remarks>Under the views, so a menu opened over a covered screen still shows; the fades hide the dialogue view themselves.</remarks>
    public static GameObject AddScreenFaders(GameObject uiRoot, Transform viewRoot)
    {
        var root = new GameObject("ScreenFaders", rectTransform: true);
        Utilities.UIUtility.SetParentStretchedToRootCanvas((RectTransform)root.Transform, uiRoot.Transform);
        root.Transform.SetSiblingIndex(viewRoot.GetSiblingIndex());
        AddFader(root, "Fader", 0, Vector2.Zero, FaderColorChangeListener.FaderTypes.FadeInOut);
        AddFader(root, "FaderDirectional", 1, new Vector2(-1f, 0f), FaderColorChangeListener.FaderTypes.FadeDirectional);
        return root;
    }

    /// <summary>Makes the curtain on the camera: two panels that close from the sides and open again in the times the curtain action waits; returns its object.</summary>
    public static GameObject AddCurtain(Camera camera)
    {
        var curtainObject = new GameObject("CurtainFade");
        curtainObject.Transform.SetParent(camera.Transform, worldPositionStays: false);
        // On the stage's plane, in front of the camera.
        curtainObject.Transform.LocalPosition = new Vector3(0f, 0f, -camera.Transform.LocalPosition.Z);
        var sprite = Resources.Load<Sprite>(CurtainSprite);
        var left = AddPanel(curtainObject, "Left", sprite, -1f);
        var right = AddPanel(curtainObject, "Right", sprite, 1f);
        var curtain = curtainObject.AddComponent<CurtainFade>();
        curtain.FadeInPlayer = AddPlayer(curtainObject, "FadeInPlayer", left, right, ClosedX, CurtainTransitionAction.TransitionInDuration, TweenCurve.EaseOutCubic);
        curtain.FadeOutPlayer = AddPlayer(curtainObject, "FadeOutPlayer", left, right, OpenX, CurtainTransitionAction.TransitionOutDuration, TweenCurve.EaseInOutCubic);
        return curtainObject;
    }

    private static void AddFader(GameObject root, string name, int channel, Vector2 slideFrom, FaderColorChangeListener.FaderTypes type)
    {
        var faderObject = new GameObject(name, rectTransform: true);
        Utilities.UIUtility.SetParentStretchedToRootCanvas((RectTransform)faderObject.Transform, root.Transform);
        var image = faderObject.AddComponent<Image>();
        image.Color = Color.Black;
        image.RaycastTarget = false;
        var group = faderObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        faderObject.AddComponent<ScreenFader>().ChannelId = channel;
        faderObject.AddComponent<ScreenFaderCover>().SlideFrom = slideFrom;
        var listener = faderObject.AddComponent<FaderColorChangeListener>();
        listener.Image = image;
        listener.FaderType = type;
    }

    private static Transform AddPanel(GameObject curtain, string name, Sprite? sprite, float side)
    {
        var panel = new GameObject(name);
        panel.Transform.SetParent(curtain.Transform, worldPositionStays: false);
        panel.Transform.LocalPosition = new Vector3(side * OpenX, 0f, 0f);
        var renderer = panel.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        // The sprite is the left panel, its trimmed edge on the inside.
        renderer.FlipX = side > 0f;
        renderer.SortingLayerName = "Foreground";
        renderer.SortingOrder = CurtainSortingOrder;
        return panel.Transform;
    }

    private static FeedbackPlayer AddPlayer(GameObject curtain, string name, Transform left, Transform right, float x, float seconds, TweenCurve curve)
    {
        var playerObject = new GameObject(name);
        playerObject.Transform.SetParent(curtain.Transform, worldPositionStays: false);
        var player = playerObject.AddComponent<FeedbackPlayer>();
        player.Feedbacks.Add(new PositionFeedback { Target = left, Destination = new Vector3(-x, 0f, 0f), Duration = seconds, Curve = curve });
        player.Feedbacks.Add(new PositionFeedback { Target = right, Destination = new Vector3(x, 0f, 0f), Duration = seconds, Curve = curve });
        return player;
    }
}
