namespace Norvane.Scripts.Settings;

/// <summary>How far skip mode goes beyond the plain skip (no flag).</summary>
[Flags]
public enum PlayerSkipType
{
    UnseenText = 1,
    AfterChoices = 2,
    Transitions = 4,
}
