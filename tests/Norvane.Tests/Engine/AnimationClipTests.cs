/*
 * Tests keyframed UI animation: playback in both directions, wrap modes, pausing, loading a clip
 * from a bundle, parse errors and direct sampling. The constructor builds a panel with one child
 * and a half-second clip whose straight-line curves drive the panel's alpha and Y position and the
 * child's X scale. Tests step the engine by sixtieths of a second and compare the properties with
 * values worked out from the elapsed time, so changing the clip's length or end values changes the
 * expected numbers throughout.
 */
using System.Numerics;
using Norvane.Engine.Animation;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;

namespace Norvane.Tests.Engine;

public sealed class AnimationClipTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Norvane.Engine.Animation.Animation animation;
    private readonly CanvasGroup group;
    private readonly RectTransform panel;

    public AnimationClipTests()
    {
        var canvas = UITests.Canvas(eventSystem: false);
        panel = UITests.Rect("Root", canvas.Transform, Vector2.Zero, new(100f, 100f));
        group = panel.GameObject.AddComponent<CanvasGroup>();
        UITests.Rect("Child", panel, Vector2.Zero, new(10f, 10f));
        var clip = new AnimationClip("Open") { Length = 0.5f };
        // An empty path targets the object that carries the Animation; "Child" is looked up
        // beneath it.
        clip.SetCurve("", AnimatedProperty.Alpha, Linear(0f, 0f, 0.5f, 1f));
        clip.SetCurve("", AnimatedProperty.PositionY, Linear(0f, -100f, 0.5f, 0f));
        clip.SetCurve("Child", AnimatedProperty.ScaleX, Linear(0f, 0.5f, 0.5f, 1f));
        animation = panel.GameObject.AddComponent<Norvane.Engine.Animation.Animation>();
        animation.Clip = clip;
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Gives both keys the slope of the line between them as tangents, which makes the curve
    /// straight and the expected values simple fractions. From -100 at 0 to 0 at 0.5 the slope is
    /// 200, so at 0.25 the value is -50.
    /// </summary>
    private static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    private RectTransform Child => (RectTransform)panel.Find("Child")!;

    [Fact]
    public void PlayingForwardSamplesEachFrameAndStopsAtTheEnd()
    {
        animation.Play();
        // 15 steps of 1/60 s reach 0.25 s, half of the clip, so each curve stands halfway: alpha
        // 0.5, Y -50, scale 0.75.
        engine.Step(15, 1f / 60f);

        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(-50f, panel.AnchoredPosition.Y, 2);
        Assert.Equal(0.75f, Child.LocalScale.X, 3);
        Assert.True(animation.IsPlaying);

        // 35 steps in all is about 0.58 s, past the 0.5 s end. The last sample must land exactly
        // on the end values, hence no tolerance below, and stopping rewinds the time to 0.
        engine.Step(20, 1f / 60f);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, panel.AnchoredPosition.Y);
        Assert.False(animation.IsPlaying);
        Assert.Equal(0f, animation["Open"]!.Time);
    }

    [Fact]
    public void PlayingBackwardFromTheEndRunsTheClipInReverse()
    {
        var state = animation["Open"]!;
        state.Speed = -1f;
        // A negative speed counts down from the current time, so the state has to start at the end
        // to have anything to play.
        state.Time = state.Length;
        animation.Play();

        // 0.1 s back from 0.5 is 0.4 s, four fifths of the clip: alpha 0.8 and Y -20.
        engine.Step(6, 1f / 60f);
        Assert.Equal(0.8f, group.Alpha, 3);
        Assert.Equal(-20f, panel.AnchoredPosition.Y, 2);

        engine.Step(30, 1f / 60f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(-100f, panel.AnchoredPosition.Y);
        Assert.Equal(0.5f, Child.LocalScale.X);
        Assert.False(animation.IsPlaying);
    }

    [Fact]
    public void LoopingAndPingPongWrapTheTime()
    {
        var state = animation["Open"]!;
        state.WrapMode = WrapMode.Loop;
        animation.Play();
        // 39 steps are 0.65 s; Loop subtracts one length of 0.5 and samples at 0.15 s, giving
        // alpha 0.3.
        engine.Step(39, 1f / 60f);
        Assert.Equal(0.3f, group.Alpha, 3);
        Assert.True(animation.IsPlaying);

        state.WrapMode = WrapMode.PingPong;
        state.Time = 0f;
        // The same 0.65 s under PingPong runs 0.15 s back from the end, to 0.35 s, giving alpha
        // 0.7.
        engine.Step(39, 1f / 60f);
        Assert.Equal(0.7f, group.Alpha, 3);
    }

    [Fact]
    public void AnInactiveObjectPausesItsClip()
    {
        animation.Play();
        engine.Step(6, 1f / 60f);
        panel.GameObject.SetActive(false);
        // These 60 steps must not count: only 6 + 6 active steps, 0.2 s, give alpha 0.4, while
        // counting them would carry the clip past its end.
        engine.Step(60, 1f / 60f);
        panel.GameObject.SetActive(true);
        engine.Step(6, 1f / 60f);

        Assert.Equal(0.4f, group.Alpha, 3);
    }

    [Fact]
    public void AClipStoredInABundleLoadsAsOneAssetAndPlays()
    {
        var path = Path.Combine(engine.DataPath, "ui.bundle");
        // The JSON gives no length, so the expected 0.5 comes from the time of the last key. The
        // tangents of 2 facing each other match the slope 1 / 0.5, a straight line again.
        var json = """{"wrapMode": "ClampForever", "curves": [{"path": "Child", "property": "ScaleY", "keys": [[0, 0, 0, 2], [0.5, 1, 2, 0]]}]}""";
        new AssetBundleWriter().Add("Pop", AnimationClip.Kind, System.Text.Encoding.UTF8.GetBytes(json)).WriteTo(path);
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;
        var stored = bundle.LoadAsset<AnimationClip>("Pop")!;
        Assert.Same(stored, bundle.LoadAsset<AnimationClip>("Pop"));
        Assert.Equal((0.5f, WrapMode.ClampForever), (stored.Length, stored.WrapMode));

        animation.AddClip(stored, "Pop");
        animation.Play("Pop");
        engine.Step(60, 1f / 60f);

        Assert.Equal(1f, Child.LocalScale.Y);
        // One second is twice the clip's length, yet ClampForever holds the last value and still
        // counts as playing.
        Assert.True(animation.IsPlaying);
        bundle.Unload(true);
    }

    [Theory]
    [InlineData("""{"curves": [{"property": "Spin", "keys": []}]}""", "Spin")]
    [InlineData("""{"wrapMode": "Forever", "curves": []}""", "Forever")]
    [InlineData("""{"curves": [{"property": "Alpha", "keys": [[0]]}]}""", "curves[0]")]
    [InlineData("""{"length": 1}""", "curves")]
    public void AClipThatDoesNotReadNamesWhatIsWrong(string json, string named)
    {
        // The message must carry both the faulty part and the clip's name, so that a bad asset can
        // be found from the error alone.
        var error = Assert.Throws<FormatException>(() => AnimationClip.Parse(json, "Broken"));

        Assert.Contains(named, error.Message);
        Assert.Contains("Broken", error.Message);
    }

    [Fact]
    public void AlphaDrivesAGraphicsColourWhereThereIsNoGroup()
    {
        var image = Child.GameObject.AddComponent<Image>();
        var clip = new AnimationClip("Fade");
        // The child has no CanvasGroup of its own, so alpha goes to its Image. No length is set
        // here either; it follows the last key, at 1 s.
        clip.SetCurve("Child", AnimatedProperty.Alpha, Linear(0f, 1f, 1f, 0f));

        clip.SampleAnimation(panel.GameObject, 0.25f);

        Assert.Equal(0.75f, image.Color.A, 4);
        Assert.Equal(1f, clip.Length);
    }
}
