/*
 * Exercises the toast's slide and the dialog's answers on two small templates, opened through the
 * static Invoke methods of PopupTipsView and TipsView. The constructor puts the templates and
 * their catalogue records into a UIScene and then starts it. From there a test alternates between
 * Engine.Run, which drives an opening task, and Engine.Step, which advances frames, and reads the
 * presenter's state in between. The toast tests depend on frame counts, so a change to the
 * animation's timing means changing the steps too.
 */
using Norvane.Engine.Tasks;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.UI;

public sealed class TipsTests : IDisposable
{
    /// <summary>
    /// Each "$ref" is a path that starts at the template's root name, so renaming or moving a child
    /// means changing its path here as well. The Button helper also looks up YesButton and NoButton
    /// by these names.
    /// </summary>
    private const string TipsJson = """
        {
          "name": "TipsView", "rectTransform": {},
          "components": [ { "type": "ReferenceCollector", "fields": { "data": [
            { "key": "Tips", "sceneObject": { "$ref": "TipsView/Tips" } },
            { "key": "YesButton", "sceneObject": { "$ref": "TipsView/YesButton" } },
            { "key": "NoButton", "sceneObject": { "$ref": "TipsView/NoButton" } },
            { "key": "YesText", "sceneObject": { "$ref": "TipsView/YesButton/YesText" } },
            { "key": "NoText", "sceneObject": { "$ref": "TipsView/NoButton/NoText" } } ] } } ],
          "children": [
            { "name": "Tips", "rectTransform": {}, "components": [ { "type": "Text" } ] },
            { "name": "YesButton", "rectTransform": {}, "components": [ { "type": "Image" }, { "type": "ButtonEx" } ],
              "children": [ { "name": "YesText", "rectTransform": {}, "components": [ { "type": "Text" } ] } ] },
            { "name": "NoButton", "rectTransform": {}, "components": [ { "type": "Image" }, { "type": "ButtonEx" } ],
              "children": [ { "name": "NoText", "rectTransform": {}, "components": [ { "type": "Text" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// Bg starts inactive, so finding it active after Invoke shows that the toast itself switched
    /// it on.
    /// </summary>
    private const string PopupJson = """
        {
          "name": "PopupTipsView", "rectTransform": {},
          "components": [ { "type": "ReferenceCollector", "fields": { "data": [
            { "key": "Bg", "sceneObject": { "$ref": "PopupTipsView/Bg" } },
            { "key": "Tip", "sceneObject": { "$ref": "PopupTipsView/Bg/Tip" } } ] } } ],
          "children": [
            { "name": "Bg", "active": false, "rectTransform": { "sizeDelta": [300, 80] }, "components": [ { "type": "Image" } ],
              "children": [ { "name": "Tip", "rectTransform": {}, "components": [ { "type": "Text" } ] } ] }
          ]
        }
        """;

    private readonly UIScene scene = new();

    public TipsTests()
    {
        // Template parses its JSON at once, so the component types named there have to be
        // registered by this point.
        Norvane.Engine.Templates.TemplateTypes.Register(Norvane.Engine.Templates.EngineTemplateComponents.Types);
        scene.Template("TipsView", TipsJson);
        scene.Template("PopupTipsView", PopupJson);
        scene.Catalogue.UIViewInfos.Add(UIViewInfoReference.TipsView, new UIViewInfo
        {
            ViewAssetBundleName = UIScene.Bundle, ViewAssetName = "TipsView", ViewType = EnumUIType.Window, PresenterClassName = typeof(TipsView).FullName!,
        });
        scene.Catalogue.UIViewInfos.Add(UIViewInfoReference.PopupTipsView, new UIViewInfo
        {
            ViewAssetBundleName = UIScene.Bundle, ViewAssetName = "PopupTipsView", ViewType = EnumUIType.Window, PresenterClassName = typeof(PopupTipsView).FullName!, Top = true,
        });
        // The first read of Scope writes the bundle and starts the root scope, so the templates
        // have to be added before it.
        _ = scene.Scope;
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void AToastSlidesInHoldsAndSlidesOutThenHides()
    {
        var toast = scene.Engine.Run(PopupTipsView.Invoke("saved"))!;
        var bg = toast.Background!;
        Assert.Equal("saved", toast.Message);
        Assert.True(bg.GameObject.ActiveSelf);

        // Steps add up to 30, 70, 230, 250 and 300 frames after the toast opened: sliding in,
        // arrived, still holding, sliding out, gone. The range 1 to 339 leaves out both ends of
        // the slide, 0 and 340, so it proves that the background is in motion.
        scene.Engine.Step(30);
        Assert.InRange(bg.RectTransform.AnchoredPosition.X, 1f, 339f);
        scene.Engine.Step(40);
        Assert.Equal(340f, bg.RectTransform.AnchoredPosition.X, 0.01f);
        scene.Engine.Step(160);
        Assert.Equal(340f, bg.RectTransform.AnchoredPosition.X, 0.01f);
        scene.Engine.Step(20);
        Assert.InRange(bg.RectTransform.AnchoredPosition.X, 1f, 339f);
        Assert.True(bg.GameObject.ActiveSelf);
        scene.Engine.Step(50);
        Assert.False(bg.GameObject.ActiveSelf);
        // Ending the toast turns off its background, not the view: the presenter stays Shown.
        Assert.Equal(EnumViewState.Shown, toast.UIState);
    }

    [Fact]
    public void ASecondToastRestartsTheSlideAndTheHold()
    {
        var toast = scene.Engine.Run(PopupTipsView.Invoke("one"))!;
        var bg = toast.Background!;
        // After 120 frames the first toast is at rest in its hold, with X at 340.
        scene.Engine.Step(120);

        scene.Engine.Run(PopupTipsView.Invoke("two"));
        Assert.Equal("two", toast.Message);
        scene.Engine.Step(2);
        // A small X two frames later means the slide began again from 0; without the restart it
        // would still be 340.
        Assert.InRange(bg.RectTransform.AnchoredPosition.X, 0f, 30f);

        // The first toast would have left at 4 s; the second holds until 4 s after it began.
        scene.Engine.Step(210);
        // Now 212 frames have passed since the second toast but 332 since the first, which by
        // itself would have been gone after 300.
        Assert.Equal(340f, bg.RectTransform.AnchoredPosition.X, 0.01f);

        // Sliding out, a third toast makes the slide-out jump to its end and comes in anew.
        scene.Engine.Step(40);
        Assert.InRange(bg.RectTransform.AnchoredPosition.X, 1f, 339f);
        scene.Engine.Run(PopupTipsView.Invoke("three"));
        Assert.True(bg.GameObject.ActiveSelf);
        // No frame is stepped after the third Invoke, so the jump back to 0 is part of opening the
        // toast. The background being active shows that the cut-off slide-out did not leave it
        // hidden.
        Assert.Equal(0f, bg.RectTransform.AnchoredPosition.X, 0.01f);
        Assert.Equal("three", toast.Message);
    }

    [Fact]
    public void OnlyYesOfTheLatestQuestionRunsItsAction()
    {
        var runs = new List<string>();
        // Both questions are asked before any answer, so the second replaces the first's message
        // and action in the same view.
        scene.Engine.Run(TipsView.Invoke("first", () => runs.Add("first")));
        scene.Engine.Run(TipsView.Invoke("second", () => runs.Add("second")));
        var view = scene.Engine.Run(TipsView.Show())!;
        scene.Engine.Step(2);
        Assert.Equal("second", view.Message);
        Assert.Equal(EnumViewState.Shown, view.UIState);

        Button(view, "YesButton").OnSubmit(null);
        scene.Engine.Step();
        Assert.Equal(new[] { "second" }, runs);
        Assert.Equal(EnumViewState.Hidden, view.UIState);

        // Three ways to decline: the No button, the cancel input and a click on the mask. Each has
        // to hide the view without running the action, so runs still holds just "second" at the
        // end.
        Action<TipsView>[] noAnswers = [v => Button(v, "NoButton").OnSubmit(null), v => v.OnUICancel(), v => v.OnClickMask()];
        foreach (var answer in noAnswers)
        {
            scene.Engine.Run(TipsView.Invoke("again", () => runs.Add("again")));
            scene.Engine.Step(2);
            Assert.Equal(EnumViewState.Shown, view.UIState);
            answer(view);
            scene.Engine.Step();
            Assert.Equal(EnumViewState.Hidden, view.UIState);
        }
        Assert.Equal(new[] { "second" }, runs);
    }

    [Fact]
    public void AnAnswerReachesTheCallbackBeforeTheHide()
    {
        var answers = new List<(TipsView.Flag, EnumViewState)>();
        // Declared before the call so that the lambda can capture it. The callback reads it when
        // an answer comes, by which time Invoke has returned and the variable is set.
        TipsView? view = null;
        view = scene.Engine.Run(TipsView.Invoke("sure?", flag => answers.Add((flag, view!.UIState)), 32, 33))!;
        scene.Engine.Step(2);

        Button(view, "NoButton").OnSubmit(null);
        scene.Engine.Step();

        // The state was recorded inside the callback, so Shown here and Hidden below together
        // prove the order.
        Assert.Equal(new[] { (TipsView.Flag.Cancel, EnumViewState.Shown) }, answers);
        Assert.Equal(EnumViewState.Hidden, view.UIState);
    }

    /// <summary>
    /// Finds a button by its name below the view's visual root; a name missing from the template
    /// ends in a null reference, not in a failed assertion.
    /// </summary>
    private static ButtonEx Button(TipsView view, string name) =>
        view.VisualRoot!.Find(name)!.GameObject.GetComponent<ButtonEx>()!;
}
