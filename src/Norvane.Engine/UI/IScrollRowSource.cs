using Norvane.Engine.Core;

namespace Norvane.Engine.UI;

/// <summary>Supplies the rows of a recycling scroll view and takes them back when they scroll out of sight.</summary>
public interface IScrollRowSource
{
    /// <summary>A row object for the index, active; the scroll view parents and places it.</summary>
    GameObject GetObject(int index);

    /// <summary>Takes back a row the scroll view no longer shows.</summary>
    void ReturnObject(Transform row);
}
