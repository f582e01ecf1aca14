using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.Menus;

/// <summary>The game's first scene with its shipped content and the save/load and gallery screen opened the way its openers open it.</summary>
internal sealed class AlbumFixture : FirstSceneFixture
{
    public AlbumFixture()
    {
        // The page the album goes over, standing in for the title menu: the first page is never hidden.
        var basePage = new UIViewInfo { ViewAssetBundleName = "ui_common", ViewAssetName = "TipsView", ViewType = EnumUIType.Page, PresenterClassName = typeof(BasePage).FullName! };
        Scope.AssetInfoList!.UIViewInfos.Add(BasePageId, basePage);
        var page = Engine.Run(UI.ShowUIAsync(basePage))!;
        Engine.Run(FrameTask.WaitUntil(() => page.UIState == EnumViewState.Shown));
    }

    private const int BasePageId = 900;

    public IEnumerable<string> Problems => Log.Where(l => l.Level is LogLevel.Error or LogLevel.Exception or LogLevel.Warning).Select(l => l.Text);

    public UIManager UI => Scope.Container.Resolve<UIManager>();

    public StageManager Stages => Scope.Container.Resolve<StageManager>();

    public PlayerSettingsManager Archives => Scope.Container.Resolve<PlayerSettingsManager>();

    public List<Gallery> Galleries => GalleryConfig.Instance!.Galleries;

    public AlbumView Open(AlbumMode albumMode, ArchiveMode archiveMode)
    {
        var view = Engine.Run(UI.ShowUIAsync<AlbumView>(UIViewInfoReference.AlbumView.ToUIViewInfo()))!;
        // A view made now shows itself at its first start.
        Engine.Run(FrameTask.WaitUntil(() => view.UIState == EnumViewState.Shown));
        Engine.Run(view.SetAlbumMode(albumMode, archiveMode));
        Settle(view);
        return view;
    }

    /// <summary>Steps until every slot's refreshes have ended.</summary>
    public void Settle(AlbumView view)
    {
        foreach (var slot in view.Grid!.Slots)
        {
            Engine.Run(slot.Refreshing);
        }
        Engine.Step();
    }

    /// <summary>Saves a manual archive at the index through the archive store, as a save from the screen would.</summary>
    public PlayerArchive Manual(int index, string stageId = "demo", int? version = null, LanguageEnum language = LanguageEnum.None, string? screenshot = null)
    {
        var archive = new PlayerArchive { ArchiveType = ArchiveType.Manual, Index = index, StageId = stageId, Screenshot = screenshot };
        Assert.True(Archives.SavePlayerArchive(archive, autoSetTime: true));
        // The store stamps version and language; a test sets its own afterwards.
        if (version is { } v)
        {
            archive.Version = v;
        }
        archive.Language = language;
        return archive;
    }

    /// <summary>Loads the demo stage behind its transition and waits until it performs.</summary>
    public void PlayDemo() => Finish(Stages.LoadStage("demo"));

    /// <summary>Steps frames until the task ends, as <see cref="TestEngine.Run(Task)"/> does.</summary>
    public void Finish(Task task) => Engine.Run(task);

    /// <summary>The confirmation dialog when it is shown.</summary>
    public TipsView? Dialog => UI.GetShowingView<TipsView>();

    /// <summary>Presses a button of the shown dialog.</summary>
    public void Answer(string button)
    {
        var dialog = Dialog ?? throw new InvalidOperationException("No dialog is shown.");
        var found = dialog.SceneObject!.GetComponentsInChildren<ButtonEx>(includeInactive: true).Single(b => b.GameObject.Name == button);
        found.OnClick.Invoke();
        Engine.Step(3);
    }
}

/// <summary>A page with no behaviour of its own.</summary>
public sealed class BasePage : UIViewPresenter
{
}
