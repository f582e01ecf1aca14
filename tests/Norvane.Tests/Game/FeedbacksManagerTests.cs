/*
 * Checks that FeedbacksManager keeps one feedback per type, each on its own player under a root
 * object named "Feedbacks", and that playing one reaches the scene's fader or virtual camera.
 * Initialize comes before the first GetFeedback in each test. The fades are followed by stepping
 * the engine, while the impulse is read by asking the camera for its offset at a chosen time.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module;

namespace Norvane.Tests.Game;

public sealed class FeedbacksManagerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly FeedbacksManager manager = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void EachTypeGetsOneFeedbackOnAPlayerOfItsOwnUnderOneRoot()
    {
        // Made before Initialize, so the manager takes this object as its root and marks it to
        // survive scene loads instead of making another.
        var sceneRoot = new GameObject("Feedbacks");
        manager.Initialize();

        var fade = manager.GetFeedback<ScreenFadeFeedback>();
        fade.Duration = 0.25f;
        var again = manager.GetFeedback<ScreenFadeFeedback>();
        var vignette = manager.GetFeedback<VignetteFeedback>();

        Assert.Same(fade, again);
        Assert.Equal(0.25f, again.Duration);
        Assert.True(sceneRoot.SurvivesSceneLoad);
        // The children are named after the feedback types and stand in the order of first request;
        // asking for the fade a second time added none.
        Assert.Equal(new[] { nameof(ScreenFadeFeedback), nameof(VignetteFeedback) }, sceneRoot.Transform.Children.Select(c => c.Name));
        var players = sceneRoot.Transform.Children.Select(c => c.GameObject.GetComponent<FeedbackPlayer>()!).ToArray();
        Assert.Same(fade, Assert.Single(players[0].Feedbacks));
        Assert.Same(vignette, Assert.Single(players[1].Feedbacks));
    }

    [Fact]
    public void WithoutASceneRootOneIsMadeAndKept()
    {
        manager.Initialize();
        manager.GetFeedback<CameraImpulseFeedback>();

        var root = GameObject.Find("Feedbacks")!;
        Assert.True(root.SurvivesSceneLoad);
        Assert.Equal(nameof(CameraImpulseFeedback), Assert.Single(root.Transform.Children).Name);
    }

    [Fact]
    public void PlayingRunsTheHoldingPlayerAndFeedbacksMadeElsewhereAreIgnored()
    {
        manager.Initialize();
        var fader = new GameObject("Fader").AddComponent<ScreenFader>();
        // With no duration a played fade would take effect at once, so an alpha still at 0 shows
        // that it was ignored.
        var stranger = new ScreenFadeFeedback { Duration = 0f };

        manager.PlayFeedback(stranger);
        Assert.Null(manager.PlayFeedbackCoroutine(stranger));
        Assert.Equal(0f, fader.Alpha);

        manager.GetFeedback<ScreenFadeFeedback>().Duration = 0.5f;
        var play = manager.PlayFeedbackCoroutine(manager.GetFeedback<ScreenFadeFeedback>())!;
        // Fifteen frames at sixty a second are 0.25 s, half of the fade, so it must still be
        // running.
        engine.Step(15);
        Assert.False(play.IsCompleted);
        engine.Run(play);
        Assert.Equal(1f, fader.Alpha);

        manager.GetFeedback<ScreenFadeFeedback>().FadeType = ScreenFadeFeedback.FadeTypes.FadeOut;
        // At zero duration the fade-out is complete when PlayFeedback returns, with no frame
        // stepped.
        manager.GetFeedback<ScreenFadeFeedback>().Duration = 0f;
        manager.PlayFeedback<ScreenFadeFeedback>();
        Assert.Equal(0f, fader.Alpha);
    }

    [Fact]
    public void TheImpulseFeedbackShakesTheVirtualCameraAlongItsVelocity()
    {
        manager.Initialize();
        var camera = new GameObject("Virtual Camera").AddComponent<VirtualCamera>();
        var impulse = manager.GetFeedback<CameraImpulseFeedback>();

        manager.PlayFeedback(impulse);
        // Played before a definition is set, the impulse moves nothing and has no length.
        Assert.Equal(Vector3.Zero, camera.ImpulseOffset(EngineHost.Clock.Time + 0.02f));
        Assert.Equal(0f, impulse.Length);

        var definition = new ImpulseDefinition(Attack: 0.1f, Sustain: 0.1f, Decay: 0.2f, Frequency: 5f);
        impulse.ImpulseDefinition = definition;
        impulse.Velocity = new Vector3(0f, 2f, 0f);
        manager.PlayFeedback(impulse);

        Assert.Equal(definition.TotalDuration, impulse.Length);
        // 0.15 s lies past the attack of 0.1 s and inside the sustain that follows. The sine's
        // argument is 0.15 × 5 = 0.75 of a turn, where the sine is -1, so the camera is expected
        // at its lowest point, on the far side from the velocity.
        var at = EngineHost.Clock.Time + 0.15f;
        var expected = 2f * definition.Envelope(0.15f) * MathF.Sin(0.15f * definition.Frequency * MathF.Tau);
        var offset = camera.ImpulseOffset(at);
        // The velocity points along Y only, so X must not move at all.
        Assert.Equal(0f, offset.X);
        Assert.Equal(expected, offset.Y, 4);
    }
}
