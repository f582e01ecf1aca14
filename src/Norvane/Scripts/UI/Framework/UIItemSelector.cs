using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Scripts.UI.Framework;

/// <summary>Marks the root object of an item: the full name of its presenter class and its configuration values.</summary>
[TemplateComponent]
public sealed class UIItemSelector : Component
{
    /// <summary>The types a configurable field may have; an enumeration field counts as <see cref="EnumType"/>.</summary>
    public static readonly Type IntType = typeof(int);
    public static readonly Type LongType = typeof(long);
    public static readonly Type BoolType = typeof(bool);
    public static readonly Type FloatType = typeof(float);
    public static readonly Type DoubleType = typeof(double);
    public static readonly Type StringType = typeof(string);
    public static readonly Type EnumType = typeof(Enum);

    /// <summary>The full class name, with namespace, of the item's presenter.</summary>
    public string SelectClass { get; set; } = "";

    /// <summary>The item's configuration values, in authored order.</summary>
    public List<UIConfigParameter> UIConfigParam { get; set; } = new();

    /// <summary>A presenter reference the selector can carry; the framework keeps presenters in their creators' tables instead.</summary>
    public UIItemPresenter? Presenter { get; set; }
}
