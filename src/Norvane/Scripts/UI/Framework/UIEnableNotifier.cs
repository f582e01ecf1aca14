using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Scripts.UI.Framework;

/// <summary>Reports its object becoming active and inactive to the presenter of the object.</summary>
[TemplateComponent]
public sealed class UIEnableNotifier : Behaviour
{
    /// <summary>Called when the object becomes active.</summary>
    public Action? OnSceneObjectEnable { get; set; }

    /// <summary>Called when the object becomes inactive.</summary>
    public Action? OnSceneObjectDisable { get; set; }

    /// <remarks>Each time the object becomes active.</remarks>
    protected override void OnEnable() => OnSceneObjectEnable?.Invoke();

    /// <remarks>Each time the object becomes inactive, and before it is destroyed.</remarks>
    protected override void OnDisable() => OnSceneObjectDisable?.Invoke();
}
