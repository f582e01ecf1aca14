using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Scope;
using Norvane.Scripts.UI.Common;

namespace Norvane.Tests.UI;

public sealed class SharedControlsTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose()
    {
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
        handler.LanguageId = 1001;
        engine.Step();
        Assert.Equal("开始游戏", label.Value);

        label.Value = "changed";
        handler.ShowLanguage(false);
        Assert.Equal("changed", label.Value);

        // Inactive texts follow the language too.
        label.GameObject.SetActive(false);
        GameLifetimeScope.RaiseLanguageChanged();
        Assert.Equal("开始游戏", label.Value);
        EngineObject.Destroy(label.GameObject);
    }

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
        ForceStretch.CutOffRange = 40f;

        engine.Step(2);

        Assert.Equal(1080f, rect.Rect.Width, 0.01f);
        Assert.Equal(50f, rect.Rect.Height, 0.01f);
    }
}
