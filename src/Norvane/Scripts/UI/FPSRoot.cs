using Norvane.Engine.Core;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI;

/// <summary>The frames-per-second display that the console's FPS commands show and hide.</summary>
public sealed class FPSRoot : Behaviour
{
    /// <summary>The last display that woke.</summary>
    public static FPSRoot? Instance { get; private set; }

    /// <summary>The scene object holding the counter.</summary>
    public GameObject? FpsCounterHolder { get; set; }

    /// <summary>Turns the counter on.</summary>
    public void ShowFPS() => SetShown(true);

    /// <summary>Turns the counter off.</summary>
    public void HideFPS() => SetShown(false);

    /// <remarks>When the display first wakes.</remarks>
    protected override void Awake() => Instance = this;

    /// <remarks>When the display is destroyed.</remarks>
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void SetShown(bool shown)
    {
        var holder = FpsCounterHolder?.GetComponent<FpsCounterHolder>();
        if (holder is not null)
        {
            holder.Enabled = shown;
        }
    }
}
