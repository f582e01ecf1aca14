namespace Norvane.Scripts.Settings;

/// <summary>The catalogue record of a view template: where it lies, what kind of view it is, and the presenter class the view manager makes for it.</summary>
public sealed class UIViewInfo
{
    public string ViewAssetBundleName = "";

    public string ViewAssetName = "";

    public EnumUIType ViewType;

    /// <summary>The full, namespace-qualified name of the view's presenter class.</summary>
    public string PresenterClassName = "";

    /// <summary>Whether the view goes under the top window root instead of the window root.</summary>
    public bool Top;
}
