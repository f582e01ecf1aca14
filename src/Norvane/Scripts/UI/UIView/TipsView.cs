using System.Numerics;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Input;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The modal confirmation window: a message with yes and no, the answer going to the current question's callback.</summary>
public sealed class TipsView : UIViewPresenter, IUINavigate
{
    private const int YesLanguageId = 32;
    private const int NoLanguageId = 33;

    private readonly GameplayControlsManager gameplayControlsManager;

    [UIFieldInit("Tips")]
    private Text? tips_Text = null;

    [UIFieldInit("YesButton")]
    private ButtonEx? yesButton_ButtonEx = null;

    [UIFieldInit("NoButton")]
    private ButtonEx? noButton_ButtonEx = null;

    [UIFieldInit("YesText")]
    private Text? yesText = null;

    [UIFieldInit("NoText")]
    private Text? noText = null;

    private Action<Flag>? callback;

    /// <summary>Made by the view's scope with the gameplay-controls manager.</summary>
    public TipsView(GameplayControlsManager gameplayControlsManager)
    {
        this.gameplayControlsManager = gameplayControlsManager;
    }

    /// <summary>The answer to a question.</summary>
    public enum Flag
    {
        Confirm = 0,
        Cancel = 1,
    }

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>The message shown now.</summary>
    public string Message => tips_Text?.Value ?? "";

    /// <summary>Asks a question with the given captions; the view once it shows it, or none when it could not be shown.</summary>
    public static async Task<TipsView?> Invoke(string message, Action<Flag>? callback, int yesButtonLanguageId, int noButtonLanguageId)
    {
        var view = await Show();
        view?.SetData(message, callback, yesButtonLanguageId, noButtonLanguageId);
        return view;
    }

    /// <summary>Asks a question whose yes runs the action; nothing runs on any other answer.</summary>
    public static async Task Invoke(string message, Action? onConfirm)
    {
        var view = await Show();
        view?.SetData(message, flag =>
        {
            if (flag == Flag.Confirm)
            {
                onConfirm?.Invoke();
            }
        }, YesLanguageId, NoLanguageId);
    }

    /// <summary>Shows a message to acknowledge, with no answer receiver.</summary>
    public static async Task Invoke(string message)
    {
        var view = await Show();
        view?.SetData(message, null, YesLanguageId, NoLanguageId);
    }

    /// <summary>Shows the dialog, or brings the cached one to the front.</summary>
    public static Task<TipsView?> Show() =>
        GameLifetimeScope.Instance!.Container.Resolve<UIManager>().ShowUIAsync<TipsView>(UIViewInfoReference.TipsView.ToUIViewInfo());

    /// <summary>Sets the message, the answer receiver and the captions of the current question.</summary>
    public void SetData(string message, Action<Flag>? callback, int yesButtonLanguageId, int noButtonLanguageId)
    {
        if (tips_Text is not null)
        {
            tips_Text.Value = message;
        }
        this.callback = callback;
        if (yesText is not null)
        {
            yesText.Value = yesButtonLanguageId.ToLanguage();
        }
        if (noText is not null)
        {
            noText.Value = noButtonLanguageId.ToLanguage();
        }
    }

    /// <remarks>At the view's first start: the answer buttons report, then hide the view.</remarks>
    public override void Start()
    {
        base.Start();
        yesButton_ButtonEx?.OnClick.AddListener(() => Answer(Flag.Confirm));
        noButton_ButtonEx?.OnClick.AddListener(() => Answer(Flag.Cancel));
    }

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter == this)
        {
            gameplayControlsManager.RegisterNavigateUI(this);
        }
    }

    /// <summary>Closes the dialog without an answer.</summary>
    public void Cancel() => HideAsync().Forget();

    /// <inheritdoc/>
    public void OnUICancel() => HideAsync().Forget();

    /// <inheritdoc/>
    public void OnUINavigate(Vector2 vector2)
    {
    }

    /// <inheritdoc/>
    public void OnUINavigateHold(Vector2 vector2)
    {
    }

    /// <inheritdoc/>
    public void OnUINavigateRelease()
    {
    }

    /// <inheritdoc/>
    public void OnUISubmit()
    {
    }

    /// <inheritdoc/>
    public void OnUIScroll(Vector2 vector2)
    {
    }

    // The callback runs before the hide starts, so it may open another view.
    private void Answer(Flag flag)
    {
        callback?.Invoke(flag);
        HideAsync().Forget();
    }
}
