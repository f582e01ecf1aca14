namespace Norvane.Scripts.UI.Framework;

/// <summary>A row presenter of a looping list; it fetches the data of its index from its view itself.</summary>
public interface IUILoopListItem
{
    void LoopSetData(int index);
}
