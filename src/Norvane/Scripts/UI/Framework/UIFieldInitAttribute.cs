namespace Norvane.Scripts.UI.Framework;

/// <summary>Marks a presenter field bound from the reference table slot of the key when the presenter is set up.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UIFieldInitAttribute : Attribute
{
    public UIFieldInitAttribute(string rcKey)
    {
        RCKey = rcKey;
    }

    /// <summary>The key of the reference table slot.</summary>
    public string RCKey { get; }
}
