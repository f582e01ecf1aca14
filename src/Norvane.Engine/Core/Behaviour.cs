namespace Norvane.Engine.Core;

/// <summary>A component with an enabled switch and the frame lifecycle.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    /// <summary>Whether the behaviour takes part in the frame loop; switching it calls enable or disable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            GameObject.World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled on a scene object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && enabled && GameObject.ActiveInHierarchy;

    /// <remarks>Once, when the owner is first active (at add time, or at its first activation).</remarks>
    protected virtual void Awake() { }

    /// <remarks>Each time the behaviour becomes active and enabled, right after awake on the first time.</remarks>
    protected virtual void OnEnable() { }

    /// <remarks>Once, in the update phase of the first frame in which the behaviour is active and enabled, before its first update.</remarks>
    protected virtual void Start() { }

    /// <remarks>Every frame, update phase, while active and enabled.</remarks>
    protected virtual void Update() { }

    /// <remarks>Every frame, late-update phase, after every update.</remarks>
    protected virtual void LateUpdate() { }

    /// <remarks>Zero or more times a frame, fixed-step phase, once per fixed time step of scaled time.</remarks>
    protected virtual void FixedUpdate() { }

    /// <remarks>Each time the behaviour stops being active and enabled, and before destroy.</remarks>
    protected virtual void OnDisable() { }

    /// <remarks>Once, when the behaviour or its scene object is destroyed (only after it was awoken).</remarks>
    protected virtual void OnDestroy() { }


    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();
}
