namespace Norvane.Engine.UI;

/// <summary>How a control passes the selection on when navigated: nowhere, to the nearest control in the direction, or to set controls.</summary>
[Serializable]
public record struct Navigation(Navigation.NavigationMode Mode, Selectable? SelectOnUp = null, Selectable? SelectOnDown = null,
    Selectable? SelectOnLeft = null, Selectable? SelectOnRight = null)
{
    [Flags]
    public enum NavigationMode
    {
        None = 0,

        /// <summary>Left and right go to the nearest control that way.</summary>
        Horizontal = 1,

        /// <summary>Up and down go to the nearest control that way.</summary>
        Vertical = 2,

        /// <summary>Every direction goes to the nearest control that way.</summary>
        Automatic = 3,

        /// <summary>Each direction goes to the control set for it, or nowhere.</summary>
        Explicit = 4,
    }

    public static Navigation Default => new(NavigationMode.Automatic);
}
