/*
 * Replaces the view manager in presenter tests and keeps a textual record of what a presenter
 * asked for. Show and hide calls switch the presenter's scene object at once, and the asynchronous
 * ones return finished tasks, so no frames are needed. A test compares the record through Take,
 * which empties it for the next step.
 */
using Norvane.Scripts.UI.Framework;

namespace Norvane.Tests.UI;

/// <summary>A view manager that does what presenters need of it in the plainest way and records each call.</summary>
internal sealed class FakeUIManager : IUIManager
{
    public List<string> Calls { get; } = new();

    public List<UIObject> Released { get; } = new();

    /// <summary>
    /// A flag and not a count: one UnblockUI clears it however many blocks came before.
    /// </summary>
    public bool Blocked { get; private set; }

    /// <summary>What <see cref="SetPageHide"/> answers.</summary>
    public bool PageHideAnswer { get; set; } = true;

    public void BlockUI()
    {
        Blocked = true;
        Calls.Add("block");
    }

    public void UnblockUI()
    {
        Blocked = false;
        Calls.Add("unblock");
    }

    public Task SetPageEnable(UIViewPresenter presenter)
    {
        Calls.Add("page enable " + Name(presenter));
        return Task.CompletedTask;
    }

    public Task SetPageShow(UIViewPresenter presenter)
    {
        Calls.Add("page show " + Name(presenter));
        presenter.SceneObject!.SetActive(true);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The call is recorded either way. When PageHideAnswer is false the object stays active and
    /// the task yields false, which plays a refused hide.
    /// </summary>
    public Task<bool> SetPageHide(UIViewPresenter presenter)
    {
        Calls.Add("page hide " + Name(presenter));
        if (PageHideAnswer)
        {
            presenter.SceneObject!.SetActive(false);
        }
        return Task.FromResult(PageHideAnswer);
    }

    public void SetWindowShow(UIViewPresenter presenter)
    {
        Calls.Add("window show " + Name(presenter));
        presenter.SceneObject!.SetActive(true);
    }

    public void SetWindowHide(UIViewPresenter presenter)
    {
        Calls.Add("window hide " + Name(presenter));
        presenter.SceneObject!.SetActive(false);
    }

    public void RemoveUI(UIViewPresenter presenter) => Calls.Add("remove " + Name(presenter));

    public void UpdateUIInstanceLimit() => Calls.Add("evict");

    /// <summary>
    /// Goes into Released and not into Calls, so Take neither returns nor clears it.
    /// </summary>
    public Task DisposeBundleAsync(UIObject presenter)
    {
        Released.Add(presenter);
        return Task.CompletedTask;
    }

    /// <summary>The calls since the last take, and forgets them.</summary>
    public string[] Take()
    {
        var calls = Calls.ToArray();
        Calls.Clear();
        return calls;
    }

    /// <summary>
    /// Gives "?" for a presenter that has no view info, so recording does not fail.
    /// </summary>
    private static string Name(UIViewPresenter presenter) => presenter.UIViewInfo?.ViewAssetName ?? "?";
}
