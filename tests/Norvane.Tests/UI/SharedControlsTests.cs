/*
 * Exercises the shared UI controls and their helpers on a running TestEngine. Most tests add one
 * component to a bare object, call its handlers or step some frames, and read back the result. The
 * menu button and slider tests load whole items through the first scene's scope, and focus then
 * passes through the current EventSystem. Tests that need the event system, language texts or
 * materials load the first scene before they build anything. The stretch inset is static and is
 * put back after each test.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Module;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.UI;

public sealed class SharedControlsTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose()
    {
        // CutOffRange is static, so a value set by one test would otherwise widen elements in
        // later ones.
        ForceStretch.CutOffRange = 0f;
        engine.Dispose();
    }

    [Fact]
    public void AButtonExThatIsNotInteractableIgnoresThePointerAltogether()
    {
        engine.LoadFirstScene();
        var button = new GameObject("Button", rectTransform: true).AddComponent<ButtonEx>();
        var events = new List<string>();
        button.onButtonEnter += _ => events.Add("enter");
        button.onButtonExit += _ => events.Add("exit");
        button.onButtonSelected += _ => events.Add("select");
        button.onButtonDeselected += _ => events.Add("deselect");
        button.OnClick.AddListener(() => events.Add("click"));
        var pointer = EventSystem.Current!.Pointer;

        // The same five calls run with the button off and then on, so only Interactable can
        // account for the difference. Their order is the order expected in the list.
        void Touch()
        {
            button.OnPointerEnter(pointer);
            button.OnSelect(null);
            button.OnPointerClick(pointer);
            button.OnDeselect(null);
            button.OnPointerExit(pointer);
        }

        button.Interactable = false;
        Touch();
        Assert.Empty(events);

        button.Interactable = true;
        Touch();
        Assert.Equal(new[] { "enter", "select", "click", "deselect", "exit" }, events);
        engine.Step(10);
    }

    /// <summary>
    /// An address needs both an absolute form and a web scheme. .NET on Unix reads a rooted path as
    /// an absolute file address, so a test for absoluteness alone would let that case through.
    /// Upper case in the scheme does not matter, and null or empty text is refused without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?q=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/calc", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AUrlButtonOpensOnlyAbsoluteWebAddresses(string? url, bool openable) => Assert.Equal(openable, UrlButton.IsOpenable(url));

    [Fact]
    public void ALanguageTextShowsItsTextOnceAndAgainOnEveryLanguageChange()
    {
        engine.LoadFirstScene();
        var label = new GameObject("Label", rectTransform: true).AddComponent<Text>();
        var handler = label.GameObject.AddComponent<LanguageTextHandler>();
        // The id must be there before the step, since the label is expected to show its text by
        // the end of that frame.
        handler.LanguageId = 1001;
        engine.Step();
        Assert.Equal("开始游戏", label.Value);

        label.Value = "changed";
        // With false, a text that has been shown once is not written again, so the changed label
        // stays. The language event below does overwrite it.
        handler.ShowLanguage(false);
        Assert.Equal("changed", label.Value);

        // Inactive texts follow the language too.
        label.GameObject.SetActive(false);
        GameLifetimeScope.RaiseLanguageChanged();
        Assert.Equal("开始游戏", label.Value);
        EngineObject.Destroy(label.GameObject);
    }

    /// <summary>
    /// The width follows the parent plus the inset on both sides: 1000 + 2 * 40 = 1080. The
    /// element's own 500 plays no part, and its height of 50 is kept.
    /// </summary>
    [Fact]
    public void AForceStretchElementReachesPastBothInsets()
    {
        var parent = (RectTransform)new GameObject("Parent", rectTransform: true).Transform;
        parent.SizeDelta = new Vector2(1000f, 200f);
        var child = new GameObject("Band", rectTransform: true);
        var rect = (RectTransform)child.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = new Vector2(500f, 50f);
        child.AddComponent<ForceStretch>();
        // Set after the component was added, so the inset has to be picked up in the frames that
        // follow.
        ForceStretch.CutOffRange = 40f;

        engine.Step(2);

        Assert.Equal(1080f, rect.Rect.Width, 0.01f);
        Assert.Equal(50f, rect.Rect.Height, 0.01f);
    }

    /// <summary>
    /// The tolerance grows with the value: a step of 0.0001 counts at 0.5 but not at 1000. Close to
    /// zero a tiny floor takes over, so 1e-44 is still rounding while 1e-30 is a change.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.5f, 0.5000003f, false)]
    [InlineData(1000f, 1000.0001f, false)]
    [InlineData(0f, 1e-44f, false)]
    [InlineData(0.5f, 0.5001f, true)]
    [InlineData(0f, 1e-30f, true)]
    public void SetColorStoresOnlyAColourThatDiffersBeyondRounding(float current, float next, bool stored)
    {
        var colour = new Color(0.2f, current, 0.4f, 1f);
        var given = colour with { G = next };

        Assert.Equal(stored, PropertySetUtility.SetColor(ref colour, given));
        // A colour taken as equal is not copied either: 0.5 stays 0.5 and does not drift to
        // 0.5000003.
        Assert.Equal(stored ? next : current, colour.G);
    }

    /// <summary>
    /// There is no tolerance here, unlike SetColor: 2 to 2.0001 is stored and reported as a change.
    /// </summary>
    [Fact]
    public void SetStructUsesTheTypesOwnEquality()
    {
        var size = new Vector2(1f, 2f);
        Assert.False(PropertySetUtility.SetStruct(ref size, new Vector2(1f, 2f)));
        Assert.True(PropertySetUtility.SetStruct(ref size, new Vector2(1f, 2.0001f)));
        Assert.Equal(new Vector2(1f, 2.0001f), size);
        var width = -1f;
        Assert.True(PropertySetUtility.SetStruct(ref width, 300f));
        Assert.False(PropertySetUtility.SetStruct(ref width, 300f));
    }

    /// <summary>
    /// With a cap the result is the smaller of cap and content: 300 for content of 500, 200 for
    /// content of 200. A negative cap means none, and the element's own 120 is reported.
    /// </summary>
    [Theory]
    [InlineData(300f, 500f, 300f)]
    [InlineData(300f, 200f, 200f)]
    [InlineData(-1f, 500f, 120f)]
    public void ALayoutElementExCapsThePreferredWidthOfItsContent(float maxWidth, float contentWidth, float reported)
    {
        engine.LoadFirstScene();
        var row = new GameObject("Row", rectTransform: true);
        // The content answers at the content's priority, as a text does.
        row.AddComponent(new LayoutElement { PreferredWidth = contentWidth, PreferredHeight = 40f, LayoutPriority = 0 });
        var capped = row.AddComponent<LayoutElementEx>();
        // This width differs from every content width and cap, so a result of 120 can only come
        // from the element itself.
        capped.PreferredWidth = 120f;
        capped.MaxWidth = maxWidth;

        Assert.Equal(reported, LayoutUtility.GetPreferredWidth((RectTransform)row.Transform));
        // The element must rank above the content's 0, or the layout would take the uncapped width
        // from the content.
        Assert.Equal(1, capped.LayoutPriority);

        // A cap on the height alone leaves the width to the element.
        capped.MaxWidth = -1f;
        capped.MaxHeight = 30f;
        // The height is min(40, 30) = 30, while the width falls back to 120 as its cap is now off.
        Assert.Equal((120f, 30f), (LayoutUtility.GetPreferredWidth((RectTransform)row.Transform), capped.PreferredHeight));
    }

    [Fact]
    public void TextOutlineAndUnderlayStyleTheirLabelAndLogWithoutOne()
    {
        engine.LoadFirstScene();
        var log = new List<(string, LogLevel)>();
        // Subscribed before the components exist, so that messages logged while they are being
        // added are caught.
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
        var label = new GameObject("Ending", rectTransform: true).AddComponent<Text>();
        // The initializer fills in width and colour before the component is added, so they are
        // already there when it styles the label.
        label.GameObject.AddComponent(new TextOutline { OutlineWidth = 3f, OutlineColor = new Color(1f, 0f, 0f) });
        label.GameObject.AddComponent<TextUnderlay>();

        Assert.Equal((3f, new Color(1f, 0f, 0f)), (label.OutlineWidth, label.OutlineColor));
        var shared = GameLifetimeScope.Instance!.Container.Resolve<MaterialLoader>().FindMaterial(MaterialLoader.SourceHanSansSCUnderlay)!;
        Assert.NotNull(label.FontMaterial);
        // The label must have a material of its own; the shared one serves as the source, and
        // changes to it would reach other labels.
        Assert.NotSame(shared, label.FontMaterial);
        Assert.True(label.FontMaterial!.IsKeywordEnabled(Text.UnderlayKeyword));

        // Without a Text beside it, each component logs an error and adding it does not throw.
        new GameObject("Bare", rectTransform: true).AddComponent<TextOutline>();
        new GameObject("Bare", rectTransform: true).AddComponent<TextUnderlay>();
        Assert.Contains(("SceneObject Bare doesn't find Text script. (TextOutline)", LogLevel.Error), log);
        Assert.Contains(("SceneObject Bare doesn't find Text script. (TextUnderlay)", LogLevel.Error), log);
    }

    [Fact]
    public void AMenuButtonMarksItselfWhileHoveredOrFocusedAndClearsTheMarkOnClick()
    {
        var scope = engine.LoadFirstScene();
        var menu = OlderDialogueStage.LoadItem<MenuButton>(engine, scope, UIItemInfoReference.MenuButton);
        engine.Step(2);
        var button = menu.Button!;
        var pointer = EventSystem.Current!.Pointer;
        var clicks = 0;
        menu.OnClick += () => clicks++;

        button.OnPointerEnter(pointer);
        Assert.True(menu.IsMarked);
        // Hovering also moves the selection to the button, so pointer and keyboard focus agree.
        Assert.Same(button.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        button.OnPointerExit(pointer);
        Assert.False(menu.IsMarked);

        button.OnSelect(null);
        Assert.True(menu.IsMarked);
        // A submit counts as one click and clears the mark, although no deselect has come.
        button.OnSubmit(null);
        Assert.Equal(1, clicks);
        Assert.False(menu.IsMarked);
        button.OnSelect(null);
        button.OnDeselect(null);
        Assert.False(menu.IsMarked);
    }

    [Fact]
    public void ANavigableSliderIsEnteredBySubmitAndLeftByTheNextWithoutEnteringAgain()
    {
        var scope = engine.LoadFirstScene();
        var item = OlderDialogueStage.LoadItem<NavigableSlider>(engine, scope, UIItemInfoReference.NavigableSlider);
        engine.Step(2);
        var events = EventSystem.Current!;
        var handle = item.ValueSlider!.TargetGraphic!;
        var colours = item.SceneObject!.GetComponent<UIColorContainer>()!.Colors;
        // The item's colours go by state: 0 at rest, 1 with the button selected, 2 while the
        // slider is being adjusted.
        Assert.Equal(colours[0], handle.Color);

        // Selection goes through the event system here, because the test follows which object is
        // current.
        events.SetSelectedGameObject(item.Button!.GameObject);
        Assert.Equal(colours[1], handle.Color);
        item.Button.OnSubmit(null);
        Assert.Same(item.ValueSlider.GameObject, events.CurrentSelectedGameObject);
        Assert.Equal(colours[2], handle.Color);

        // The submit action's press leaves the slider; the click the same press makes on the button is swallowed.
        item.Deselect(default);
        item.Button.OnSubmit(null);
        Assert.Same(item.Button.GameObject, events.CurrentSelectedGameObject);
        Assert.Equal(colours[1], handle.Color);
        // Only one click is swallowed. The next submit enters the slider again, so the button does
        // not stay dead.
        item.Button.OnSubmit(null);
        Assert.Same(item.ValueSlider.GameObject, events.CurrentSelectedGameObject);

        var values = new List<float>();
        item.OnValueChanged += values.Add;
        item.ValueSlider.Value = 40f;
        // One assignment gives one report with the new value; a second, echoed event would show up
        // as an extra entry.
        Assert.Equal([40f], values);
    }
}
