using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.Framework;

// Binding of nested items and marked fields from the reference table and the item selector.
public abstract partial class UIObject
{
    private const BindingFlags DeclaredFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, Attribute Marker)[]> markedFields = new();

    /// <summary>Creates the item presenters of the item objects below the root, depth first in child order, without descending into an item.</summary>
    /// <remarks>The root itself is not examined, so an item's own selector gives it no second presenter.</remarks>
    protected void InitAndInjectChildItemSelector(Transform root, IScopedObjectResolver scope)
    {
        foreach (var child in root.Children.ToArray())
        {
            var selector = child.GameObject.GetComponent<UIItemSelector>();
            if (selector is null)
            {
                InitAndInjectChildItemSelector(child, scope);
                continue;
            }
            if (FindItemClass(selector) is { } type)
            {
                GetOrAddItemPresenterToSceneObject(selector, type, scope);
            }
        }
    }

    /// <summary>The presenter of the selector's item object: the one this presenter made already, or a new one in a child scope of the scope.</summary>
    /// <returns>None when the object's recorded presenter is not an item presenter.</returns>
    protected UIItemPresenter? GetOrAddItemPresenterToSceneObject(UIItemSelector selector, Type type, IScopedObjectResolver scope)
    {
        foreach (var (child, _) in childrenUIList)
        {
            if (child.sceneObject == selector.GameObject)
            {
                return child as UIItemPresenter;
            }
        }
        var info = scope.Resolve<AssetInfoList>().GetUIItemInfo(selector.SelectClass);
        var presenter = CreateItemPresenter(type, selector.GameObject, scope, info, selector);
        presenter.fromBundle = false;
        childrenUIList.Add(presenter, info);
        return presenter;
    }

    /// <summary>Binds every marked field: those declared on the run-time class, and the non-private ones of its bases.</summary>
    protected void InitCustomAttribute()
    {
        var selector = sceneObject?.GetComponent<UIItemSelector>();
        foreach (var (field, marker) in markedFields.GetOrAdd(GetType(), FindMarkedFields))
        {
            switch (marker)
            {
                case UIFieldInitAttribute fieldInit:
                    SetUIFieldInit(fieldInit, field);
                    break;
                case UISerializableAttribute serializable when selector is not null:
                    SetUISerialization(selector, field, serializable.ParameterName ?? field.Name);
                    break;
            }
        }
    }

    /// <summary>Fills a field from the reference table: a list field from a list slot, any other from a single slot.</summary>
    protected void SetUIFieldInit(UIFieldInitAttribute marker, FieldInfo field)
    {
        var fieldType = field.FieldType;
        if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == ListType)
        {
            var elementType = fieldType.GetGenericArguments()[0];
            var elements = GetUIElements(elementType, marker.RCKey);
            if (elements is null)
            {
                EngineHost.Log.Warning("未找到名为" + marker.RCKey + "对应的List<SceneObject>");
                return;
            }
            var list = (IList)Activator.CreateInstance(fieldType)!;
            foreach (var element in elements)
            {
                // An item class that is not the declared element type can't go in the list.
                if (element is null || elementType.IsInstanceOfType(element))
                {
                    list.Add(element);
                }
            }
            field.SetValue(this, list);
            return;
        }
        var value = GetUIElement(fieldType, marker.RCKey);
        field.SetValue(this, fieldType.IsInstanceOfType(value) ? value : null);
    }

    /// <summary>The single slot's scene object, as itself, as its component of the type, or as the item presenter its selector names.</summary>
    protected object? GetUIElement(Type type, string key)
    {
        if (rc is null)
        {
            LogNoTable();
            return null;
        }
        var gameObject = rc.Get<GameObject>(key);
        if (gameObject is null)
        {
            return null;
        }
        if (typeof(UIItemPresenter).IsAssignableFrom(type))
        {
            return ItemPresenterOf(gameObject);
        }
        return type == typeof(GameObject) ? gameObject : ComponentOf(gameObject, type);
    }

    /// <summary>The list slot's scene objects, as themselves, as their components of the element type, or as their item presenters; none for a missing or empty slot.</summary>
    protected List<object?>? GetUIElements(Type elementType, string key)
    {
        if (rc is null)
        {
            LogNoTable();
            return null;
        }
        var objects = rc.GetList<GameObject>(key);
        if (objects is null || objects.Count == 0)
        {
            return null;
        }
        var elements = new List<object?>(objects.Count);
        if (typeof(UIItemPresenter).IsAssignableFrom(elementType))
        {
            foreach (var gameObject in objects)
            {
                if (gameObject is not null && ItemPresenterOf(gameObject) is { } presenter)
                {
                    elements.Add(presenter);
                }
            }
        }
        else if (elementType == typeof(GameObject))
        {
            elements.AddRange(objects);
        }
        else
        {
            foreach (var gameObject in objects)
            {
                if (gameObject is not null)
                {
                    elements.Add(ComponentOf(gameObject, elementType));
                }
            }
        }
        return elements;
    }

    /// <summary>Sets a field from the selector's parameters of the name, in list order, so the last one wins; a field of another type is left alone.</summary>
    protected void SetUISerialization(UIItemSelector selector, FieldInfo field, string name)
    {
        var type = field.FieldType;
        foreach (var parameter in selector.UIConfigParam)
        {
            if (parameter.Name != name)
            {
                continue;
            }
            object? value = type switch
            {
                _ when type == UIItemSelector.IntType => parameter.IntValue,
                _ when type.IsEnum => Enum.ToObject(type, parameter.IntValue),
                _ when type == UIItemSelector.LongType => parameter.LongValue,
                _ when type == UIItemSelector.FloatType => parameter.FloatValue,
                _ when type == UIItemSelector.DoubleType => parameter.DoubleValue,
                _ when type == UIItemSelector.StringType => parameter.Value,
                _ when type == UIItemSelector.BoolType => parameter.BoolValue,
                _ => null,
            };
            if (value is not null)
            {
                field.SetValue(this, value);
            }
        }
    }

    // The class the selector names, not the declared type of whoever asks.
    private UIItemPresenter? ItemPresenterOf(GameObject gameObject)
    {
        var selector = gameObject.GetComponent<UIItemSelector>();
        if (selector is null || string.IsNullOrEmpty(selector.SelectClass) || FindItemClass(selector) is not { } type)
        {
            return null;
        }
        return GetOrAddItemPresenterToSceneObject(selector, type, Scope!);
    }

    /// <summary>The item presenter class the selector names; none, with a warning, when no such class exists.</summary>
    protected Type? FindItemClass(UIItemSelector selector)
    {
        if (string.IsNullOrEmpty(selector.SelectClass))
        {
            return null;
        }
        var type = UIPresenterTypes.Find<UIItemPresenter>(selector.SelectClass);
        if (type is null)
        {
            EngineHost.Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}] 在初始化UIInitField标签字段时没有在程序集中找到字段类型 {1}，是否缺少了该脚本", this, selector.SelectClass));
        }
        return type;
    }

    private static Component? ComponentOf(GameObject gameObject, Type type)
    {
        foreach (var component in gameObject.Components)
        {
            if (type.IsInstanceOfType(component))
            {
                return component;
            }
        }
        return null;
    }

    private void LogNoTable() => EngineHost.Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] 没有挂在ReferenceCollector脚本，无法找到引用", this));

    // The class's own fields of every access, then the non-private fields of its bases, each with its markers.
    private static (FieldInfo Field, Attribute Marker)[] FindMarkedFields(Type type)
    {
        var marked = new List<(FieldInfo, Attribute)>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(DeclaredFields))
            {
                if (t != type && field.IsPrivate)
                {
                    continue;
                }
                foreach (var marker in field.GetCustomAttributes())
                {
                    if (marker is UIFieldInitAttribute or UISerializableAttribute)
                    {
                        marked.Add((field, marker));
                    }
                }
            }
        }
        return marked.ToArray();
    }
}
