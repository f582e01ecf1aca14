/*
 * Checks that a JSON template becomes a working interface tree, and that copying such a tree gives
 * independent controls. The constructor registers the engine's component types, which has to
 * happen before a template naming them is instantiated. Both tests parse the same dialog and pass
 * an asset resolver, so its animation clip can be found. The first then reads settings back from
 * the components, and the second instantiates the resulting object again and checks where its
 * links point.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;

namespace Norvane.Tests.Engine;

public sealed class UITemplateTests : IDisposable
{
    /// <summary>
    /// References are paths that begin with the root's name, plus the component wanted there. Yes
    /// points to No, which comes later among the children, so that link can be completed only once
    /// both exist. The fields cover nested objects, enum names, hex colours, lists and a bundled
    /// asset, so each kind of conversion is exercised.
    /// </summary>
    private const string DialogJson = """
        {
          "name": "Dialog",
          "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
          "components": [
            { "type": "CanvasGroup", "fields": { "Alpha": 0.5, "BlocksRaycasts": false } },
            { "type": "VerticalLayoutGroup", "fields": { "Padding": { "Left": 10, "Top": 20 }, "Spacing": 8, "ChildAlignment": "MiddleCenter" } },
            { "type": "Animation", "fields": { "Clip": { "$bundle": "ui", "$asset": "open" } } }
          ],
          "children": [
            { "name": "Yes", "rectTransform": {}, "components": [
                { "type": "Image", "fields": { "Color": "#336699", "Type": "Sliced", "RaycastTarget": true } },
                { "type": "Button", "fields": {
                    "TargetGraphic": { "$ref": "Dialog/Yes", "$component": "Image" },
                    "Colors": { "NormalColor": "#FFFFFF", "HighlightedColor": "#FF0000", "PressedColor": "#00FF00", "SelectedColor": "#0000FF", "DisabledColor": "#808080", "ColorMultiplier": 1, "FadeDuration": 0 },
                    "Navigation": { "Mode": "Explicit", "SelectOnDown": { "$ref": "Dialog/No", "$component": "Button" } } } } ] },
            { "name": "No", "rectTransform": {}, "components": [
                { "type": "Image" },
                { "type": "Button" },
                { "type": "LayoutElement", "fields": { "PreferredHeight": 60 } } ] },
            { "name": "Label", "rectTransform": {}, "components": [
                { "type": "Text", "fields": { "Value": "<b>确定</b>吗？", "FontSize": 30, "HorizontalAlignment": "Center", "MaxVisibleCharacters": 2 } } ] },
            { "name": "Choice", "rectTransform": {}, "components": [
                { "type": "Dropdown", "fields": { "Options": [ { "Text": "窗口" }, { "Text": "全屏" } ], "ItemHeight": 40 } } ] }
          ]
        }
        """;

    private readonly TestEngine engine = new();
    private readonly Norvane.Engine.Animation.AnimationClip clip = Norvane.Engine.Animation.AnimationClip.Parse(
        """{"length": 0.3, "curves": [{"path": "", "property": "Alpha", "keys": [[0, 0], [0.3, 1]]}]}""", "open");

    public UITemplateTests()
    {
        // The constructor runs once per test while the registration is reached through a static
        // call, so registering the same types again has to be accepted.
        TemplateTypes.Register(EngineTemplateComponents.Types);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void InterfaceComponentsAndTheirSettingsComeFromATemplate()
    {
        var dialog = Instantiator.Instantiate(GameObjectTemplate.Parse(DialogJson, "Dialog"), assets: new Assets(clip));

        Assert.Equal(0.5f, dialog.GetComponent<CanvasGroup>()!.Alpha);
        var group = dialog.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal((10, 20, 8f, TextAnchor.MiddleCenter), (group.Padding.Left, group.Padding.Top, group.Spacing, group.ChildAlignment));
        // Compared by identity: the component must hold the very clip the resolver returned, not
        // an equal one.
        Assert.Same(clip, dialog.GetComponent<Norvane.Engine.Animation.Animation>()!.Clip);
        var yes = dialog.Transform.Find("Yes")!.GameObject.GetComponent<Button>()!;
        var no = dialog.Transform.Find("No")!.GameObject.GetComponent<Button>()!;
        // The reference names an object and a component type, and must resolve to the Image beside
        // the button.
        Assert.Same(yes.GameObject.GetComponent<Image>(), yes.TargetGraphic);
        Assert.Equal(SpriteDrawMode.Sliced, yes.Image!.Type);
        Assert.Equal(new Color(1f, 0f, 0f), yes.Colors.HighlightedColor);
        Assert.Equal((Navigation.NavigationMode.Explicit, no), (yes.Navigation.Mode, yes.Navigation.SelectOnDown));
        var label = dialog.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        // Four characters remain once the bold tags are removed. The visible limit of 2 restricts
        // drawing and does not lower the count.
        Assert.Equal((4, 2, 30f), (label.CharacterCount, label.MaxVisibleCharacters, label.FontSize));
        Assert.Equal(new[] { "窗口", "全屏" }, dialog.Transform.Find("Choice")!.GameObject.GetComponent<Dropdown>()!.Options.Select(o => o.Text));
    }

    [Fact]
    public void ACopyLinksItsNavigationToItsOwnControls()
    {
        var first = Instantiator.Instantiate(GameObjectTemplate.Parse(DialogJson, "Dialog"), assets: new Assets(clip));

        // Instantiating a live object takes no resolver. Links inside the tree have to be
        // redirected to the copy's own parts; if they were merely carried over, the copied Yes
        // would navigate to the first dialog's No, and the identity checks below would fail.
        var copy = Instantiator.Instantiate(first);

        var yes = copy.Transform.Find("Yes")!.GameObject.GetComponent<Button>()!;
        Assert.Same(copy.Transform.Find("No")!.GameObject.GetComponent<Button>(), yes.Navigation.SelectOnDown);
        Assert.Same(copy.Transform.Find("Yes")!.GameObject.GetComponent<Image>(), yes.TargetGraphic);
        Assert.Equal(0.5f, copy.GetComponent<CanvasGroup>()!.Alpha);
    }

    private sealed class Assets(EngineObject clip) : ITemplateAssetResolver
    {
        /// <summary>
        /// Answers only for the one asset the dialog names and gives null for others. The requested
        /// type is not consulted.
        /// </summary>
        public EngineObject? Resolve(string bundle, string asset, Type type) => bundle == "ui" && asset == "open" ? clip : null;
    }
}
