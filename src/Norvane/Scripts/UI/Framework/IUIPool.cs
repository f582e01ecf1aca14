namespace Norvane.Scripts.UI.Framework;

/// <summary>An item presenter an item pool fills with one data element.</summary>
public interface IUIPool<in T>
{
    /// <summary>Shows the element at the index; the copy is active when this is called.</summary>
    void PoolSetData(T data, int index);
}
