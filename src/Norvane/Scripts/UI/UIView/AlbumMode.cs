namespace Norvane.Scripts.UI.UIView;

/// <summary>The tab of the save/load and gallery screen.</summary>
public enum AlbumMode
{
    Archive = 0,
    Gallery = 1,
}
