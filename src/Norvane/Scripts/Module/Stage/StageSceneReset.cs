using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Scope;

namespace Norvane.Scripts.Module.Stage;

/// <summary>Puts back what a story changes outside its stage: the cameras' image effects and the feedbacks driving them, the camera noise, the room light and the camera's background colour.</summary>
/// <remarks>These live in the first scene and outlive every stage, so whatever a story left on would greet the title and the next game.</remarks>
public sealed class StageSceneReset : IInitializable
{
    private const string UICameraName = "UICamera";
    private readonly FeedbacksManager feedbacks;
    private Color roomColor = Color.White;
    private Color backgroundColor = Color.Black;

    public StageSceneReset(FeedbacksManager feedbacks) => this.feedbacks = feedbacks;

    /// <summary>Remembers the room light's colour and the main camera's background colour as the first scene set them.</summary>
    /// <remarks>Once, when the root scope is built, before any stage loads.</remarks>
    public void Initialize()
    {
        if (RoomLight() is { } light)
        {
            roomColor = light.RoomColor;
        }
        if (Camera.Main is { } camera)
        {
            backgroundColor = camera.BackgroundColor;
        }
    }

    /// <summary>Ends every effect a story may have left on.</summary>
    /// <remarks>When a stage is unloaded, after its programs have been left, so no running step of theirs writes over it.</remarks>
    public void Reset()
    {
        feedbacks.StopFeedback<VignetteFeedback>();
        feedbacks.StopFeedback<MovingFilterFeedback>();
        feedbacks.StopFeedback<CameraImpulseFeedback>();
        foreach (var camera in new[] { Camera.Main, GameObject.Find(UICameraName)?.GetComponent<Camera>() })
        {
            if (EngineObject.Alive(camera))
            {
                ResetEffects(camera!);
            }
        }
        if (Camera.Main is { } main)
        {
            main.BackgroundColor = backgroundColor;
        }
        if (GameLifetimeScope.Instance?.VirtualCamera?.GetComponent<CameraNoise>() is { } noise)
        {
            noise.Enabled = false;
        }
        if (RoomLight() is { } light)
        {
            light.RoomColor = roomColor;
        }
    }

    private static GlobalLight2D? RoomLight() =>
        GameObject.FindWithTag(BrisalNovel.Actions.Scenery.LightGlobalRoomColorAction.LightRoomTag)?.GetComponent<GlobalLight2D>();

    private static void ResetEffects(Camera camera)
    {
        foreach (var component in camera.GameObject.Components)
        {
            switch (component)
            {
                case Vignette vignette:
                    vignette.Intensity = 0f;
                    break;
                case MovingFilter filter:
                    filter.Amount = 0f;
                    filter.IsOn = false;
                    break;
                case BlurEffect or AnalogGlitchEffect or Postprocess_HeatDistortion:
                    ((ImageEffect)component).Enabled = false;
                    break;
            }
        }
    }
}
