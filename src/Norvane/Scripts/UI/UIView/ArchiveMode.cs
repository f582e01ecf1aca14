namespace Norvane.Scripts.UI.UIView;

/// <summary>What a click on an archive slot of the save/load screen does.</summary>
public enum ArchiveMode
{
    None = -1,
    Save = 0,
    Load = 1,
    SaveOrLoad = 2,
}
