using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Effect;

namespace BrisalNovel.Actions.Effects;

/// <summary>Creates, changes or removes the stage's rain-on-glass overlay and moves its shader values, at once or over time.</summary>
public sealed class Effect_RainyWindowAction : ActionBase
{
    private const string SizeProperty = "_Size";
    private const string DistortionProperty = "_Distortion";
    private const string BlurProperty = "_Blur";

    private readonly List<Tween> tweens = new();
    private Effect_RainyWindow? rainyWindow;
    private float previousSize;
    private float previousDistortion;
    private float previousBlur;

    /// <summary>What the action does to the overlay.</summary>
    public enum Operations
    {
        Active = 0,
        Modify = 1,
        Inactive = 2,
    }

    public Operations Operation { get; set; }

    /// <summary>The overlay's template; its root carries the rain component.</summary>
    public GameObjectTemplate? Template { get; set; }

    /// <summary>The size of the drops' cells to reach.</summary>
    public float Size { get; set; } = 5f;

    /// <summary>The drops' strength to reach.</summary>
    public float Distortion { get; set; } = 1f;

    /// <summary>The glass's mist to reach.</summary>
    public float Blur { get; set; }

    /// <summary>Seconds over which the values move; 0 or below sets them at once.</summary>
    public float Duration { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;

    public override float ActionDuration => Duration;

    /// <summary>The values read from the overlay before the last play or fast-forward: size, distortion, blur.</summary>
    [JsonIgnore]
    public (float Size, float Distortion, float Blur) PreviousValues => (previousSize, previousDistortion, previousBlur);

    public override void ResetRuntimeState()
    {
        StopTweens();
        rainyWindow = null;
        previousSize = previousDistortion = previousBlur = 0f;
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Apply(false);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Apply(true);

    protected internal override void CustomRewind()
    {
        // Moves this action started would carry the values on past the ones put back.
        StopTweens();
        TakeOverlay();
        switch (Operation)
        {
            case Operations.Active:
                Remove();
                break;
            case Operations.Modify:
            case Operations.Inactive:
                Write(previousSize, previousDistortion, previousBlur);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Operation), Operation, null);
        }
    }

    private void Apply(bool fastForward)
    {
        TakeOverlay();
        if (rainyWindow?.RainyWindowMaterial is { } material)
        {
            previousSize = material.GetFloat(SizeProperty);
            previousDistortion = material.GetFloat(DistortionProperty);
            previousBlur = material.GetFloat(BlurProperty);
        }
        if (Operation == Operations.Inactive)
        {
            Remove();
            return;
        }
        if (fastForward || Duration < 0f || Approximately(Duration, 0f))
        {
            Write(Size, Distortion, Blur);
            return;
        }
        Move(SizeProperty, previousSize, Size);
        Move(DistortionProperty, previousDistortion, Distortion);
        Move(BlurProperty, previousBlur, Blur);
    }

    private void TakeOverlay()
    {
        if (!Alive(rainyWindow))
        {
            rainyWindow = StageManager?.CurrentStage?.GetSceneObjectByTemplate(Template)?.GetComponent<Effect_RainyWindow>();
        }
    }

    private void Remove()
    {
        var stage = StageManager?.CurrentStage;
        if (stage is null || !stage.SceneObjectExists(Template))
        {
            return;
        }
        if (Alive(rainyWindow))
        {
            rainyWindow!.GameObject.SetActive(false);
        }
        stage.ReleaseSceneObjectByTemplate(Template);
        rainyWindow = null;
    }

    private void Write(float size, float distortion, float blur)
    {
        if (rainyWindow?.RainyWindowMaterial is { } material)
        {
            material.SetFloat(SizeProperty, size);
            material.SetFloat(DistortionProperty, distortion);
            material.SetFloat(BlurProperty, blur);
        }
    }

    private void Move(string property, float from, float to)
    {
        if (Approximately(from, to) || rainyWindow?.RainyWindowMaterial is not { } material)
        {
            return;
        }
        tweens.RemoveAll(static t => !t.IsActive);
        tweens.Add(Tween.To(() => from, v => material.SetFloat(property, v), to, Duration).SetEase(Ease));
    }

    private void StopTweens()
    {
        foreach (var tween in tweens)
        {
            tween.Kill();
        }
        tweens.Clear();
    }

    // Equal within a millionth of the larger magnitude; next to 0 only 0 itself and the denormals count.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
