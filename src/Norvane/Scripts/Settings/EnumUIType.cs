namespace Norvane.Scripts.Settings;

/// <summary>What kind of view a view template is.</summary>
public enum EnumUIType
{
    Page = 0,
    Window = 1,
}
