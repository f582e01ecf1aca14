/*
 * Checks the story backlog at two levels: how a single history row arranges itself for each kind
 * of line, and how the whole history view opens, closes and scrolls. The scene objects come from
 * two JSON templates, registered under the names "Row" and "History" before the scene is started.
 * Each test first adds lines to the stage's dialogue history, then creates a row or a view that
 * reads them. The view tests step frames before asserting, because opening and closing take
 * several frames.
 */
using System.Numerics;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.UI;

public sealed class BacklogTests : IDisposable
{
    /// <summary>
    /// The name id whose lines the row treats as the player's own: the first test gives it to one
    /// line and expects that line on the right.
    /// </summary>
    private const int SelfName = 1000001;

    /// <summary>
    /// With two dollar signs a single brace is plain JSON and a doubled one opens or closes an
    /// interpolation, so neighbouring closing braces of the JSON must keep a space between them.
    /// The class name comes from typeof, so it follows a rename. The $ref paths start at the
    /// template's root name, and renaming a child means changing them together with the paths the
    /// first test looks up.
    /// </summary>
    private static readonly string RowJson = $$"""
        {
          "name": "Row", "rectTransform": { "sizeDelta": [1200, 160] },
          "components": [
            { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(HistoryView_Item2).FullName}}" } },
            { "type": "ReferenceCollector", "fields": { "data": [
              { "key": "HistoryView_Item2", "sceneObject": { "$ref": "Row" } },
              { "key": "Dialogue", "sceneObject": { "$ref": "Row/Dialogue" } },
              { "key": "Avatar", "sceneObject": { "$ref": "Row/Dialogue/Avatar" } },
              { "key": "SpeakName", "sceneObject": { "$ref": "Row/Dialogue/SpeakName" } },
              { "key": "Content", "sceneObject": { "$ref": "Row/Dialogue/Content" } },
              { "key": "DialogueContentText", "sceneObject": { "$ref": "Row/Dialogue/Content/Text" } },
              { "key": "AsideText", "sceneObject": { "$ref": "Row/Aside" } } ] } },
            { "type": "HorizontalLayoutGroup" } ],
          "children": [
            { "name": "Dialogue", "rectTransform": {}, "components": [ { "type": "HorizontalLayoutGroup" } ],
              "children": [
                { "name": "Avatar", "rectTransform": {}, "components": [ { "type": "Image" } ] },
                { "name": "SpeakName", "rectTransform": {}, "components": [ { "type": "Text" } ] },
                { "name": "Content", "rectTransform": {}, "components": [ { "type": "Image" }, { "type": "HorizontalLayoutGroup" } ],
                  "children": [ { "name": "Text", "rectTransform": {}, "components": [ { "type": "Text" } ] } ] } ] },
            { "name": "Aside", "active": false, "rectTransform": {}, "components": [ { "type": "Text" }, { "type": "LayoutElementEx" } ] }
          ]
        }
        """;

    /// <summary>
    /// The list area is given a height of 500 and its row 160, so only a few rows fit at once and a
    /// long backlog has to scroll. Movement is "Clamped", which the scrolling test relies on.
    /// </summary>
    private static readonly string ViewJson = $$"""
        {
          "name": "History", "rectTransform": { "sizeDelta": [1920, 1080] },
          "components": [ { "type": "ReferenceCollector", "fields": { "data": [
            { "key": "Root", "sceneObject": { "$ref": "History/Root" } },
            { "key": "Return", "sceneObject": { "$ref": "History/Root/Return" } },
            { "key": "LoopVerticalScrollView", "sceneObject": { "$ref": "History/Root/List" } } ] } } ],
          "children": [
            { "name": "Root", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1] }, "components": [ { "type": "CanvasGroup" }, { "type": "Animation" } ],
              "children": [
                { "name": "Return", "rectTransform": {}, "components": [ { "type": "Image" }, { "type": "ButtonEx" } ] },
                { "name": "List", "rectTransform": { "sizeDelta": [1200, 500] },
                  "components": [
                    { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(Norvane.Scripts.UI.UIItem.UILoopList).FullName}}" } },
                    { "type": "ReferenceCollector", "fields": { "data": [ { "key": "loopScrollView", "sceneObject": { "$ref": "History/Root/List" } } ] } },
                    { "type": "RecyclingScrollView", "fields": { "Content": { "$ref": "History/Root/List/Content" }, "Horizontal": false, "Movement": "Clamped" } } ],
                  "children": [
                    { "name": "Content", "rectTransform": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1] } },
                    { "name": "Row", "rectTransform": { "sizeDelta": [1200, 160] },
                      "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(HistoryView_Item2).FullName}}" } } ] } ] } ] }
          ]
        }
        """;

    private readonly DialogueUIScene ui = new();

    public BacklogTests()
    {
        ui.Scene.Template("Row", RowJson);
        ui.Scene.Template("History", ViewJson);
        ui.Start();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void RowsAreBubblesBesideAnAvatarOrUnderANameMirroredForOwnLinesOrCentredNarration()
    {
        ui.Text("凯", id: 42);
        ui.Text("我", id: SelfName);
        ui.Stage.PushStageTag(StageTag.Adult_Usual_Cloth);
        ui.Stage.OverwriteHistoryAvatarByName(43, "HistoryAvatar_IVR");
        // The four lines become history indexes 0 to 3: an own line, a named speaker, narration
        // without a name id, and a speaker whose id 43 has an overwritten avatar. The LoopSetData
        // calls below use these indexes, so the order matters.
        foreach (var line in new[] { ui.Line("我说", SelfName), ui.Line("凯说", 42), ui.Line("旁白"), ui.Line("她说", 43) })
        {
            ui.Stage.AddDialogueHistory(line);
        }
        // One row serves all four lines in turn, so each arrangement must also undo what the one
        // before it left behind.
        var row = ui.Scene.CreateItem<HistoryView_Item2>("Row");

        row.LoopSetData(0);
        Assert.Equal(TextAnchor.MiddleRight, Group("").ChildAlignment);
        Assert.True(Group("Dialogue").ReverseArrangement);
        Assert.True(Group("Dialogue/Content").ReverseArrangement);
        // The bubble is mirrored by a scale of -1 on x, which its child text inherits. The text
        // has -1 as well, so its total is -1 × -1 = 1 and it reads the right way round.
        Assert.Equal(new Vector3(-1, 1, 1), Find("Dialogue/Content").Transform.LocalScale);
        Assert.Equal(new Vector3(-1, 1, 1), Find("Dialogue/Content/Text").Transform.LocalScale);
        Assert.Equal("我说", Label("Dialogue/Content/Text"));

        // The same row reused for another speaker is arranged to the left again, under the speaker's name.
        row.LoopSetData(1);
        Assert.Equal(TextAnchor.MiddleLeft, Group("").ChildAlignment);
        Assert.False(Group("Dialogue").ReverseArrangement);
        Assert.False(Group("Dialogue/Content").ReverseArrangement);
        Assert.Equal(Vector3.One, Find("Dialogue/Content").Transform.LocalScale);
        Assert.Equal(Vector3.One, Find("Dialogue/Content/Text").Transform.LocalScale);
        Assert.Equal("凯", Label("Dialogue/SpeakName"));
        Assert.True(Find("Dialogue/SpeakName").ActiveSelf);
        Assert.False(Find("Dialogue/Avatar").ActiveSelf);

        // Narration swaps the objects: the aside is switched on and the whole dialogue branch,
        // with its avatar and name, is switched off.
        row.LoopSetData(2);
        Assert.Equal(TextAnchor.MiddleCenter, Group("").ChildAlignment);
        Assert.True(Find("Aside").ActiveSelf);
        Assert.False(Find("Dialogue").ActiveSelf);
        Assert.Equal("旁白", Label("Aside"));

        // Coming straight after narration, this index also proves that the dialogue branch is
        // switched back on. The avatar takes the place of the name, the reverse of index 1.
        row.LoopSetData(3);
        Assert.Equal("HistoryAvatar_IVR", row.History.Sprite);
        Assert.True(Find("Dialogue").ActiveSelf);
        Assert.False(Find("Aside").ActiveSelf);
        Assert.True(Find("Dialogue/Avatar").ActiveSelf);
        Assert.False(Find("Dialogue/SpeakName").ActiveSelf);

        // An empty path means the row itself. A path that is not in the template gives null and
        // ends the test with a null reference, not a failed assertion.
        Norvane.Engine.Core.GameObject Find(string path) => path.Length == 0 ? row.SceneObject! : row.SceneObject!.Transform.Find(path)!.GameObject;
        HorizontalLayoutGroup Group(string path) => Find(path).GetComponent<HorizontalLayoutGroup>()!;
        string Label(string path) => Find(path).GetComponent<Text>()!.Value;
    }

    [Fact]
    public void OpeningHoldsTheStoryAndListsTheCappedBacklogClosingBlocksInputThenTellsTheDialogueView()
    {
        // The cap is set before the lines are added; of the five lines, the list must then count
        // 3.
        ui.Stage.HistoryCappedCount = 3;
        for (var i = 0; i < 5; i++)
        {
            ui.Stage.AddDialogueHistory(ui.Line($"line {i}"));
        }
        var closed = 0;
        GameLifetimeScope.Instance!.Container.Resolve<EventManager>().Bind(EventEnum.History_View_Close, _ => closed++);
        var view = ui.Scene.CreateView<HistoryView2>("History", EnumUIType.Window);
        ui.Engine.Step(30);

        Assert.Equal(EnumViewState.Shown, view.UIState);
        Assert.True(ui.Stage.HistoryState);
        Assert.Equal(3, view.ScrollView!.TotalCount);
        Assert.False(ui.Scene.UI.Blocked);

        // Input is blocked at once, while the view still counts as shown. It must still be shown
        // 28 frames later and hidden after 4 more, so the close has to end within frames 29 to 32;
        // a change to the length of the closing animation moves these numbers.
        view.OnUICancel();
        Assert.True(ui.Scene.UI.Blocked);
        ui.Engine.Step(28);
        Assert.Equal(EnumViewState.Shown, view.UIState);
        ui.Engine.Step(4);
        Assert.Equal(EnumViewState.Hidden, view.UIState);
        Assert.False(ui.Scene.UI.Blocked);
        Assert.False(ui.Stage.HistoryState);
        // Counting the event, where a flag would do for its arrival, also catches a close that is
        // announced twice.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void ScrollingPastEitherEndStopsThere()
    {
        // Twenty rows at the template's height of 160 make 3200 against a list height of 500, so
        // there is a real distance to scroll.
        for (var i = 0; i < 20; i++)
        {
            ui.Stage.AddDialogueHistory(ui.Line($"line {i}"));
        }
        var view = ui.Scene.CreateView<HistoryView2>("History", EnumUIType.Window);
        ui.Engine.Step(30);

        // The scroll amount is far larger than the content, so only clamping can leave the
        // position at an end: 1 for a positive y and 0 for a negative one, each within 0.001.
        view.OnUIScroll(new Vector2(0, 1e6f));
        Assert.Equal(1f, view.ScrollView!.VerticalNormalizedPosition, 0.001f);
        view.OnUIScroll(new Vector2(0, -1e6f));
        Assert.Equal(0f, view.ScrollView.VerticalNormalizedPosition, 0.001f);
    }
}
