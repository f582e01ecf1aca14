/*
 * Drives HistoryView and its row presenter HistoryView_Item against a Stage performed in the
 * constructor. One test opens the window through UIManager, scrolls it, closes it by two routes
 * and reads the event count, input maps and stage state after each; the other loads a single row
 * and rebinds it by history index. Both first fill the stage's history with actions built by Line,
 * whose text goes into Scope.Language under an id, since the actions carry only ids. Time moves
 * when Engine.Run or Engine.Step is called, so the frame counts are part of what is checked.
 */
using System.Numerics;
using BrisalNovel;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.UI;

/// <summary>The older backlog window and its rows, loaded from the game's content over a performing stage.</summary>
public sealed class OlderBacklogTests : FirstSceneFixture
{
    /// <summary>
    /// Speaker name id of the lines expected to be laid out as the player's own. The row test
    /// registers no avatar for this id by name; it sets a stage tag and SelfSpeakerCharacterId
    /// instead.
    /// </summary>
    private const int SelfName = 1000001;
    private const int Irene = 101;

    private readonly Stage stage;
    /// <summary>
    /// Next free text id, so the 25 lines of the window test take 990000 to 990024. Text assigns
    /// through the indexer, so an id already present in the language tables would be overwritten.
    /// </summary>
    private int nextTextId = 990000;

    public OlderBacklogTests()
    {
        stage = OlderDialogueStage.Perform(Scope);
    }

    [Fact]
    public void TheWindowListsEveryLineOfTheStageAndClosesBackToTheMapBelow()
    {
        // The cap is set far below the 25 lines added, so the total of 25 read later proves that
        // it does not shorten the window's list.
        stage.HistoryCappedCount = 3;
        for (var i = 0; i < 25; i++)
        {
            stage.AddDialogueHistory(Line($"第{i}句"));
        }
        // No navigable view lies below: the title menu steps aside, as the older dialogue view's page would take its place.
        Scope.Container.Resolve<UIManager>().GetShowingView<MainView2>()!.SceneObject!.SetActive(false);
        var controls = Scope.Container.Resolve<GameplayControlsManager>();
        var gameplay = controls.GameplayControls.Gameplay.Get();
        // The stack is emptied first so that gameplay is the sole known starting map. The window
        // must switch to the UI map while open and give this one back on closing.
        controls.ClearStack();
        controls.EnableAndDisableOthers(gameplay);
        var closed = 0;
        Scope.Container.Resolve<EventManager>().Bind(EventEnum.History_View_Close, _ => closed++);
        var uiGroup = GameObject.Find("UIRoot")!.GetComponent<CanvasGroup>()!;

        var view = Engine.Run(Scope.Container.Resolve<UIManager>().ShowUIAsync<HistoryView>(UIViewInfoReference.HistoryView.ToUIViewInfo()))!;
        Engine.Step(20);
        Assert.Equal(EnumViewState.Shown, view.UIState);
        Assert.True(stage.HistoryState);
        Assert.Equal(25, view.ScrollView!.TotalCount);
        Assert.True(uiGroup.BlocksRaycasts);
        Assert.NotNull(view.CloseButtonImage!.Sprite);
        Assert.NotNull(view.ListRaycast);
        Assert.True(controls.GameplayControls.UI.Get().Enabled);
        Assert.False(gameplay.Enabled);

        // A scroll far past either end must clamp: 1 is the top of the list and 0 the bottom.
        view.OnUIScroll(new Vector2(0, 1e6f));
        Assert.Equal(1f, view.ScrollView.VerticalNormalizedPosition, 0.001f);
        view.OnUIScroll(new Vector2(0, -1e6f));
        Assert.Equal(0f, view.ScrollView.VerticalNormalizedPosition, 0.001f);

        // Cancel closes: input blocked for the half second of the out animation, then hidden.
        view.OnUICancel();
        Assert.False(uiGroup.BlocksRaycasts);
        // The half second ends between frame 28, still shown, and frame 32, hidden. Changing the
        // animation's length or the frame time by a few frames breaks these two checks.
        Engine.Step(28);
        Assert.Equal(EnumViewState.Shown, view.UIState);
        Engine.Step(4);
        Assert.Equal(EnumViewState.Hidden, view.UIState);
        Assert.True(uiGroup.BlocksRaycasts);
        Assert.False(stage.HistoryState);
        Assert.Equal(1, closed);
        Assert.Same(gameplay, controls.InputActionMapsStack.First());
        Assert.True(gameplay.Enabled);

        // Opened again it lists the line added meanwhile; the close button closes it the same way.
        stage.AddDialogueHistory(Line("再一句"));
        // The returned view is not kept: the checks below go on reading the first instance, so
        // they rely on UIManager showing the same hidden view again.
        Engine.Run(Scope.Container.Resolve<UIManager>().ShowUIAsync<HistoryView>(UIViewInfoReference.HistoryView.ToUIViewInfo()));
        Engine.Step(20);
        Assert.True(stage.HistoryState);
        Assert.Equal(26, view.ScrollView.TotalCount);
        view.VisualRoot!.Find("Root/HistoryView_Toggle")!.GameObject.GetComponent<ButtonEx>()!.OnSubmit(null);
        Engine.Step(32);
        Assert.Equal(EnumViewState.Hidden, view.UIState);
        Assert.Equal(2, closed);
    }

    [Fact]
    public void RowsShowLinesWithAnAvatarBesideItMirroredForOwnLinesAndEverythingElseAsCentredAsides()
    {
        stage.PushStageTag(StageTag.Adult_Usual_Cloth);
        stage.SelfSpeakerCharacterId = Irene;
        stage.OverwriteHistoryAvatarByName(43, "HistoryAvatar_JX");
        Text("我", id: SelfName);
        Text("<color=#C04040>凯</color>", id: 43);
        Text("路人", id: 44);
        // The order fixes the indexes used below: 0 is the own line, 1 has a named avatar, 2 has a
        // name but no avatar, and 3 has speaker id 0 as narration.
        foreach (var line in new[] { Line("我说", SelfName), Line("凯说", 43), Line("路人说", 44), Line("旁白") })
        {
            stage.AddDialogueHistory(line);
        }
        var row = OlderDialogueStage.LoadItem<HistoryView_Item>(Engine, Scope, UIItemInfoReference.HistoryView_Item);

        row.LoopSetData(0);
        Assert.Equal("HistoryAvatar_IVR", row.History.Sprite);
        Assert.Equal(TextAnchor.MiddleRight, Group<HorizontalLayoutGroup>(row, "").ChildAlignment);
        Assert.True(Group<HorizontalLayoutGroup>(row, "Dialogue").ReverseArrangement);
        Assert.True(Group<HorizontalLayoutGroup>(row, NamePath).ReverseArrangement);
        Assert.Equal(TextAnchor.UpperRight, Group<VerticalLayoutGroup>(row, ContentLayoutPath).ChildAlignment);
        // The content is flipped on x to mirror its bubble, and the text inside is flipped again:
        // -1 times -1 is 1, so the words still read normally.
        Assert.Equal(new Vector3(-1, 1, 1), Find(row, ContentPath).Transform.LocalScale);
        Assert.Equal(new Vector3(-1, 1, 1), Find(row, ContentPath + "/DialogueContentText").Transform.LocalScale);
        Assert.Equal("我说", Label(row, ContentPath + "/DialogueContentText"));
        Assert.True(Find(row, "Dialogue").ActiveSelf);
        Assert.False(Find(row, "Aside").ActiveSelf);

        // The same row recycled for another speaker is arranged left again; the name loses its markup.
        row.LoopSetData(1);
        Assert.Equal(TextAnchor.MiddleLeft, Group<HorizontalLayoutGroup>(row, "").ChildAlignment);
        Assert.False(Group<HorizontalLayoutGroup>(row, "Dialogue").ReverseArrangement);
        Assert.False(Group<HorizontalLayoutGroup>(row, NamePath).ReverseArrangement);
        Assert.Equal(TextAnchor.UpperLeft, Group<VerticalLayoutGroup>(row, ContentLayoutPath).ChildAlignment);
        Assert.Equal(Vector3.One, Find(row, ContentPath).Transform.LocalScale);
        Assert.Equal(Vector3.One, Find(row, ContentPath + "/DialogueContentText").Transform.LocalScale);
        Assert.Equal("凯", Label(row, NamePath + "/NameText"));

        // A named speaker without an avatar and narration are both centred asides.
        foreach (var (index, text) in new[] { (2, "路人说"), (3, "旁白") })
        {
            row.LoopSetData(index);
            Assert.Equal(TextAnchor.MiddleCenter, Group<HorizontalLayoutGroup>(row, "").ChildAlignment);
            Assert.True(Find(row, "Aside").ActiveSelf);
            Assert.False(Find(row, "Dialogue").ActiveSelf);
            Assert.Equal(text, Label(row, "Aside/AsideText"));
        }
        row.LoopSetData(0);
        Assert.True(Find(row, "Dialogue").ActiveSelf);
        Assert.False(Find(row, "Aside").ActiveSelf);
    }

    /// <summary>
    /// Paths start below the row's root, so the root's own name is left out. They must follow the
    /// hierarchy of the item's template.
    /// </summary>
    private const string ContentLayoutPath = "Dialogue/ContentLayout";
    private const string ContentPath = "Dialogue/ContentLayout/Content";
    private const string NamePath = "Dialogue/ContentLayout/NameLayout";

    /// <summary>
    /// An empty path means the row's root itself. A path that leads nowhere ends in a null
    /// reference, which fails the test at that point.
    /// </summary>
    private static GameObject Find(UIItemPresenter row, string path) => path.Length == 0 ? row.SceneObject! : row.SceneObject!.Transform.Find(path)!.GameObject;

    private static T Group<T>(UIItemPresenter row, string path) where T : Component => Find(row, path).GetComponent<T>()!;

    private static string Label(UIItemPresenter row, string path) => Find(row, path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Stores the text in both languages, so the result does not hang on the selected one. A given
    /// id is used as it is and leaves the counter alone; without one the counter's value is taken
    /// and then raised.
    /// </summary>
    private int Text(string text, int? id = null)
    {
        var textId = id ?? nextTextId++;
        Scope.Language!.Chs[textId] = text;
        Scope.Language.En[textId] = text;
        return textId;
    }

    /// <summary>
    /// The text doubles as the Guid, so two lines with equal text would share one. Building a line
    /// also registers its text.
    /// </summary>
    private DialogueAction Line(string text, int speakerNameId = 0) => new()
    {
        Guid = text,
        LanguageId = Text(text),
        ReferenceCharacter = false,
        SpeakerNameId = speakerNameId,
    };
}
