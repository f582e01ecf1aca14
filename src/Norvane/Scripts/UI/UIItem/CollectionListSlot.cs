using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The common look of a collection list's slot: a thumbnail, a title and a button that asks before it replays.</summary>
public abstract class CollectionListSlot : UIItemPresenter
{
    /// <summary>The title of a locked slot.</summary>
    public const int LockedTitleId = 87;

    /// <summary>The yes label of the replay question.</summary>
    public const int YesLabelId = 32;

    /// <summary>The no label of the replay question.</summary>
    public const int NoLabelId = 33;

    [UIFieldInit("Screenshot")]
    protected Image? Screenshot = null;

    [UIFieldInit("Title")]
    protected Text? Title = null;

    [UIFieldInit("Slot")]
    protected Image? Slot_Image = null;

    [UIFieldInit("Slot")]
    protected ButtonEx? Slot_ButtonEx = null;

    private int fillVersion;

    /// <summary>Made by the item's scope with the stage manager the slot replays through.</summary>
    protected CollectionListSlot(StageManager stageManager)
    {
        StageManager = stageManager;
    }

    /// <summary>The thumbnail.</summary>
    public Image? ScreenshotImage => Screenshot;

    /// <summary>The title label.</summary>
    public Text? TitleText => Title;

    /// <summary>The slot's button.</summary>
    public ButtonEx? Button => Slot_ButtonEx;

    /// <summary>The task of the newest fill; a fill asked for later supersedes it.</summary>
    public Task Filling { get; private set; } = Task.CompletedTask;

    protected StageManager StageManager { get; }

    /// <remarks>At the item's first start: the slot's button reaches <see cref="OnClick"/>.</remarks>
    public override void Start()
    {
        base.Start();
        Slot_ButtonEx?.OnClick.AddListener(OnClick);
    }

    /// <summary>What a click on the slot does.</summary>
    public abstract void OnClick();

    /// <summary>The locked look: no thumbnail, the locked title, and neither pointer nor navigation reaches the slot.</summary>
    protected void ShowLocked()
    {
        fillVersion++;
        Filling = Task.CompletedTask;
        Screenshot?.GameObject.SetActiveEx(false);
        SetTitle(LockedTitleId);
        SetReachable(false);
    }

    /// <summary>The open look: the entry's title, then its thumbnail once loaded; the fill runs detached.</summary>
    protected void ShowEntry(int nameId, string spriteName)
    {
        SetTitle(nameId);
        SetReachable(true);
        var version = ++fillVersion;
        Filling = LoadThumbnail(spriteName, version);
        Filling.Forget();
    }

    /// <summary>Asks the replay question and runs the replay on its yes; no answer does nothing.</summary>
    protected static void Ask(int questionId, Action onConfirm) =>
        TipsView.Invoke(questionId.ToLanguage(), flag =>
        {
            if (flag == TipsView.Flag.Confirm)
            {
                onConfirm();
            }
        }, YesLabelId, NoLabelId).Forget();

    private void SetTitle(int textId)
    {
        if (Title is not null)
        {
            Title.Value = textId.ToLanguage();
        }
    }

    private void SetReachable(bool reachable)
    {
        if (Slot_Image is not null)
        {
            Slot_Image.RaycastTarget = reachable;
        }
        if (Slot_ButtonEx is not null)
        {
            Slot_ButtonEx.Navigation = new Navigation(reachable ? Navigation.NavigationMode.Automatic : Navigation.NavigationMode.None);
        }
    }

    // A slot filled again while its thumbnail loads keeps the newer fill's look.
    private async Task LoadThumbnail(string spriteName, int version)
    {
        if (Screenshot is null)
        {
            return;
        }
        try
        {
            await Screenshot.SetSpriteAsync(spriteName);
        }
        catch (Exception)
        {
            // The fill ends without a thumbnail; the slot still shows its title.
            return;
        }
        if (version == fillVersion && Screenshot.IsAlive)
        {
            Screenshot.GameObject.SetActiveEx(true);
        }
    }
}
