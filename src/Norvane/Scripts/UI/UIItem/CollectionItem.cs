using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The older settings hub's collection tab: its template holds the character cards.</summary>
public sealed class CollectionItem : UIItemPresenter
{
}
