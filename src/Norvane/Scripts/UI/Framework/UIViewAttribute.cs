using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.Framework;

/// <summary>Records on a view class the values its catalogue record carries; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UIViewAttribute : Attribute
{
    public UIViewAttribute(string uiViewAssetName, EnumUIType uiType, bool top = false)
    {
        UIViewAssetName = uiViewAssetName;
        UIType = uiType;
        Top = top;
    }

    public string UIViewAssetName { get; }

    public EnumUIType UIType { get; }

    public bool Top { get; }
}
