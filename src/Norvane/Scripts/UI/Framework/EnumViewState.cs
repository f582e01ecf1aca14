namespace Norvane.Scripts.UI.Framework;

/// <summary>Where a presenter is in its life: created, shown, hidden or disposed.</summary>
public enum EnumViewState
{
    Null = 0,
    Shown = 1,
    Hidden = 2,
    Disposed = 3,
}
