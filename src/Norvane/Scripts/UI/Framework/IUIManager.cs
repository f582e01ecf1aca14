namespace Norvane.Scripts.UI.Framework;

/// <summary>What presenters ask of the view manager: the UI input switch, the page stack and window steps, and the release of their bundles.</summary>
public interface IUIManager
{
    /// <summary>Stops all UI input; blocks do not nest.</summary>
    void BlockUI();

    /// <summary>Lets UI input through again, however many blocks came before.</summary>
    void UnblockUI();

    /// <summary>Hides the windows shown over the page; a page's show runs it every time.</summary>
    Task SetPageEnable(UIViewPresenter presenter);

    /// <summary>Covers the other pages of the page stack and puts the page on top of it.</summary>
    Task SetPageShow(UIViewPresenter presenter);

    /// <summary>Pops the page when it is on top and not the last one, uncovering the page below; false when refused.</summary>
    Task<bool> SetPageHide(UIViewPresenter presenter);

    /// <summary>Activates a cached window's object.</summary>
    void SetWindowShow(UIViewPresenter presenter);

    /// <summary>Deactivates a cached window's object and takes it off the navigable stack.</summary>
    void SetWindowHide(UIViewPresenter presenter);

    /// <summary>Forgets the view's cached instance.</summary>
    void RemoveUI(UIViewPresenter presenter);

    /// <summary>Evicts the least recently shown hidden views over the cache limit.</summary>
    void UpdateUIInstanceLimit();

    /// <summary>Gives back the bundle reference that a disposed presenter's object was loaded with.</summary>
    Task DisposeBundleAsync(UIObject presenter);
}
