using Norvane.Engine.Rendering;

namespace BrisalNovel.Actions.Effects;

/// <summary>Sets the clear colour of the main camera, what shows where no sprite covers the screen; rewind puts the old one back.</summary>
public sealed class CameraBackgroundColorAction : ActionBase
{
    private Color previousBackgroundColor;

    public Color BackgroundColor { get; set; }

    public override void ResetRuntimeState() => previousBackgroundColor = default;

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Apply();
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Apply();

    protected internal override void CustomRewind()
    {
        if (Camera.Main is { } camera)
        {
            camera.BackgroundColor = previousBackgroundColor;
        }
    }

    private void Apply()
    {
        if (Camera.Main is { } camera)
        {
            previousBackgroundColor = camera.BackgroundColor;
            camera.BackgroundColor = BackgroundColor;
        }
    }
}
