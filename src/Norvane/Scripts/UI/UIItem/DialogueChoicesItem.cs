using System.Numerics;
using BrisalNovel;
using Norvane.Engine;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The choice list: one button per offered option, in display order; answers the story's choice request with the picked option's branch index.</summary>
/// <remarks>Frame thread only; the pick and the cancellation run inside the click and the token's cancellation callbacks.</remarks>
public sealed class DialogueChoicesItem : UIItemPresenter
{
    [UIFieldInit("ChoicePool")]
    private UIItemPool? choicePool_UIItemPool = null;

    [UIFieldInit("ChoicePool")]
    private VerticalLayoutGroup? choicePool_VerticalLayoutGroup = null;

    private CancellationTokenRegistration? cancellationTokenRegistration;
    private TaskCompletionSource<int>? request;
    private Action? closing;

    /// <summary>Whether a request waits for its answer.</summary>
    public bool IsRequestOpen => request is not null;

    /// <summary>The option buttons shown now, in list order.</summary>
    public IEnumerable<DialogueChoiceItem> Choices =>
        choicePool_UIItemPool is null ? [] : choicePool_UIItemPool.ActivityGoPool.Select(ItemOf).OfType<DialogueChoiceItem>();

    /// <summary>Lists the options and gives the picked option's branch index, or a cancellation when the source is cancelled.</summary>
    /// <remarks>The closing callback runs once when the request closes by a pick or by the cancellation. A request with no options closes as cancelled at once.</remarks>
    public Task<int> OnChoices(List<BranchInfo> options, CancellationTokenSource? cts, Action? revert)
    {
        cancellationTokenRegistration?.Dispose();
        cancellationTokenRegistration = null;
        // A request still open when the next one comes would otherwise never end.
        request?.TrySetCanceled();
        var answer = new TaskCompletionSource<int>();
        request = answer;
        closing = revert;
        if (options.Count == 0)
        {
            EngineHost.Log.Warning("A choice was asked with no option to offer; it is cancelled.");
            Close();
            answer.TrySetCanceled();
            return answer.Task;
        }
        if (choicePool_VerticalLayoutGroup is not null)
        {
            choicePool_VerticalLayoutGroup.Enabled = !options.Exists(o => o.CustomPosition);
        }
        // A stable sort: options of equal order keep the order they were given in.
        var sorted = options.OrderBy(o => o.DisplayOrder).ToList();
        choicePool_UIItemPool?.UpdateList<BranchInfo, DialogueChoiceItem>(sorted, (item, _) => item.OnClick = index => Pick(answer, index));
        ChoiceNavigation.Link(choicePool_UIItemPool);
        if (cts is not null)
        {
            cancellationTokenRegistration = cts.Token.UnsafeRegister(_ => Cancel(answer, cts.Token), null);
        }
        return answer.Task;
    }

    /// <summary>Moves the selection into the list: the last option for a move to the left, else the first.</summary>
    public void OnUINavigate(Vector2 direction)
    {
        if (SceneObject is not { ActiveInHierarchy: true })
        {
            return;
        }
        ChoiceNavigation.SelectInto(choicePool_UIItemPool, direction);
    }

    /// <summary>Lets the open request go: a later cancellation no longer reaches the list, and the request ends as cancelled.</summary>
    public void Reset()
    {
        cancellationTokenRegistration?.Dispose();
        cancellationTokenRegistration = null;
        var open = request;
        request = null;
        closing = null;
        open?.TrySetCanceled();
    }

    private DialogueChoiceItem? ItemOf(Engine.Core.GameObject copy) =>
        choicePool_UIItemPool?.ChildrenUIList.Keys.OfType<DialogueChoiceItem>().FirstOrDefault(item => item.SceneObject == copy);

    // A pick after the request closed (a second click, a click after a cancellation) changes nothing.
    private void Pick(TaskCompletionSource<int> answer, int index)
    {
        if (request != answer)
        {
            return;
        }
        Close();
        answer.TrySetResult(index);
    }

    private void Cancel(TaskCompletionSource<int> answer, CancellationToken token)
    {
        if (request != answer)
        {
            return;
        }
        Close();
        answer.TrySetCanceled(token);
    }

    // Ends the request's bookkeeping before its task completes, so whoever the task resumes finds the list closed.
    private void Close()
    {
        var revert = closing;
        request = null;
        closing = null;
        cancellationTokenRegistration?.Dispose();
        cancellationTokenRegistration = null;
        revert?.Invoke();
    }
}
