/*
 * Drives toggles, buttons, sliders and dropdowns both from code and through simulated input, then
 * checks their values, their change events and what they display. The tests share a canvas with an
 * event system, built in the constructor on a fresh engine. Pointer input goes through Click,
 * which also runs the frames that deliver it; navigation and submit are called straight on
 * EventSystem.Current and act on the selected object. Event lists are compared whole, so a
 * missing, extra or misordered notification fails the test.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;

namespace Norvane.Tests.Engine;

public sealed class UIControlsTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas;

    public UIControlsTests()
    {
        // Field initializers run before the constructor body, so the engine already exists when
        // the canvas is created.
        canvas = UITests.Canvas();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AToggleGroupKeepsOneToggleOnAndTellsEachChange()
    {
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        // Select is lazy; without ToArray each later enumeration would create three more toggles
        // and listeners.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var toggle = UITests.Add<Toggle>($"T{i}", canvas.Transform, new(100f + i * 200f, 100f), new(100f, 100f));
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on => changes.Add($"T{i} {on}"));
            return toggle;
        }).ToArray();
        // No toggle was switched on by the test. Since the group does not allow all to be off, one
        // frame is enough for it to turn on the first.
        engine.Step();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
        // Drops whatever the start-up selection reported, so the next comparison sees just the
        // switch from T0 to T2.
        changes.Clear();

        toggles[2].IsOn = true;
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The order matters: the old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "T0 False", "T2 True" }, changes);

        // Refused, because this is the one toggle still on and AllowSwitchOff is false.
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);

        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.All(toggles, t => Assert.False(t.IsOn));

        changes.Clear();
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Empty(changes);
    }

    [Fact]
    public void ClickingAToggleFlipsItOnlyWhileItMayBeUsed()
    {
        var toggle = UITests.Add<Toggle>("Toggle", canvas.Transform, new(100f, 100f), new(100f, 100f));
        toggle.GameObject.AddComponent<Image>();
        // The check mark covers the middle of the toggle, so a click at (100, 100) also lies over
        // this child and must still reach the toggle above it in the tree.
        var check = UITests.Add<Image>("Check", toggle.Transform, new(50f, 50f), new(20f, 20f));
        toggle.Graphic = check;
        // Without a fade the mark's alpha jumps straight to 0 or 1, so it can be compared exactly
        // right after the change.
        toggle.ToggleTransitionMode = Toggle.ToggleTransition.None;

        Click(new(100f, 100f));
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, check.CanvasRenderer.Alpha);

        toggle.Interactable = false;
        Click(new(100f, 100f));
        Assert.True(toggle.IsOn);

        toggle.Interactable = true;
        // Submit goes to the selected object, so the toggle has to be selected first. No frame
        // runs before the checks; the flip and the new alpha take effect within the call.
        toggle.Select();
        EventSystem.Current!.Submit();
        Assert.False(toggle.IsOn);
        Assert.Equal(0f, check.CanvasRenderer.Alpha);
    }

    [Fact]
    public void ANonInteractableButtonRaisesNoClick()
    {
        var button = UITests.Add<Button>("Button", canvas.Transform, new(100f, 100f), new(100f, 100f));
        button.GameObject.AddComponent<Image>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        Click(new(100f, 100f));
        button.Interactable = true;
        Click(new(100f, 100f));

        // The first click falls while the button is disabled and is lost, not held back; the
        // second one counts.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonTintsItsGraphicByState()
    {
        var button = UITests.Add<Button>("Button", canvas.Transform, new(100f, 100f), new(100f, 100f));
        var image = button.GameObject.AddComponent<Image>();
        button.TargetGraphic = image;
        // A zero fade lets the tint reach its final colour within a single step.
        button.Colors = ColorBlock.Default with { HighlightedColor = new Color(1f, 0f, 0f), DisabledColor = new Color(0f, 0f, 1f), FadeDuration = 0f };
        engine.Step();

        engine.Backend.Input.MovePointer(UITests.Window(new(100f, 100f)));
        engine.Step();
        Assert.Equal(new Color(1f, 0f, 0f), image.CanvasRenderer.Color);

        // The button's own flag stays true. The group above it disables it, and the disabled
        // colour wins although the pointer still rests on the button.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        engine.Step();
        Assert.Equal(new Color(0f, 0f, 1f), image.CanvasRenderer.Color);
    }

    /// <summary>
    /// Values are clamped to the range, then checked as a fraction of it: 12 becomes 10, or 1.0.
    /// With whole numbers -2.4 becomes -2, and (-2 + 5) / 10 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 3.3f, 3.3f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -1f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(-5f, 5f, true, -2.4f, -2f)]
    public void ASliderKeepsItsValueInRangeAndWholeWhenAsked(float min, float max, bool whole, float set, float expected)
    {
        var slider = UITests.Add<Slider>("Slider", canvas.Transform, new(500f, 100f), new(400f, 40f));
        // Range and rounding are set before the value, so the assignment below is the one they act
        // on.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal((expected - min) / (max - min), slider.NormalizedValue, 4);
    }

    [Fact]
    public void ASliderRaisesItsChangeWhenCodeSetsANewValueAndStepsWithNavigation()
    {
        var slider = UITests.Add<Slider>("Slider", canvas.Transform, new(500f, 100f), new(400f, 40f));
        var fill = UITests.Rect("Fill", slider.Transform, Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.MaxValue = 100f;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        slider.Value = 40f;
        // Setting the same value again raises nothing, which is why 40 appears once in the list.
        slider.Value = 40f;
        // Skips the listeners but still moves the fill: 50 of 100 puts its right anchor at 0.5.
        slider.SetValueWithoutNotify(50f);
        Assert.Equal(new[] { 40f }, changes);
        Assert.Equal(0.5f, fill.AnchorMax.X);

        slider.Select();
        // With StepSize left alone the step here is 10, from 50 to 60; a StepSize of 5 then brings
        // it back to 55.
        EventSystem.Current!.Move(MoveDirection.Right);
        slider.StepSize = 5f;
        EventSystem.Current.Move(MoveDirection.Left);
        Assert.Equal(new[] { 40f, 60f, 55f }, changes);

        // An explicit link to the right makes that move a navigation step instead of a value
        // change, so the value stays at 55.
        slider.Navigation = new Navigation(Navigation.NavigationMode.Explicit, SelectOnRight: slider);
        EventSystem.Current.Move(MoveDirection.Right);
        Assert.Equal(55f, slider.Value);
    }

    [Fact]
    public void ClickingAlongASliderTrackSetsTheValueThere()
    {
        var slider = UITests.Add<Slider>("Slider", canvas.Transform, new(500f, 100f), new(400f, 40f));
        slider.GameObject.AddComponent<Image>();
        var handleArea = UITests.Rect("Handle Area", slider.Transform, Vector2.Zero, Vector2.Zero);
        // Anchors from zero to one with zero size stretch the area over the whole slider, which
        // gives the handle the full track to move along.
        handleArea.AnchorMin = Vector2.Zero;
        handleArea.AnchorMax = Vector2.One;
        slider.HandleRect = UITests.Rect("Handle", handleArea, Vector2.Zero, new(20f, 40f));
        slider.SliderDirection = Slider.Direction.RightToLeft;

        // The track runs from x 300 to 700, so 400 is a quarter of the way from the left. Counted
        // from the right that is 0.75, while the handle's anchor stays at 0.25 from the left.
        Click(new(400f, 100f));

        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.25f, slider.HandleRect.AnchorMin.X, 3);
    }

    [Fact]
    public void ADropdownOpensAListOverEverythingAndPickingAnEntrySetsItsValue()
    {
        var dropdown = UITests.Add<Dropdown>("Dropdown", canvas.Transform, new(500f, 500f), new(300f, 50f));
        dropdown.GameObject.AddComponent<Image>();
        var caption = UITests.Add<Text>("Caption", dropdown.Transform, new(150f, 25f), new(300f, 50f));
        dropdown.CaptionText = caption;
        dropdown.AddOptions(new[] { "1280 × 720", "1920 × 1080", "2560 × 1440" });
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        Assert.Equal("1280 × 720", caption.Value);
        engine.Step();

        Click(new(500f, 500f));
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(dropdown.Items[0].GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        // Opening selected entry 0, so one move down and a submit pick entry 1. Closing then hands
        // the selection back to the dropdown.
        EventSystem.Current.Move(MoveDirection.Down);
        EventSystem.Current.Submit();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 1 }, picked);
        Assert.Equal("1920 × 1080", caption.Value);
        Assert.Equal(dropdown.GameObject, EventSystem.Current.CurrentSelectedGameObject);

        Click(new(500f, 500f));
        // The list hangs below the control: its third entry is 2.5 entries down from the control's bottom edge.
        Click(new(500f, 475f - dropdown.ItemHeight * 2.5f));
        Assert.Equal(new[] { 1, 2 }, picked);

        Click(new(500f, 500f));
        // A click far outside the list closes it without choosing, so the picked values stay the
        // same.
        Click(new(1800f, 1000f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 1, 2 }, picked);

        // Setting the value from code notifies listeners just as a pick does.
        dropdown.Value = 0;
        Assert.Equal(new[] { 1, 2, 0 }, picked);
    }

    [Fact]
    public void ADropdownWhoseOptionsComeBeforeItsCaptionShowsTheChosenOneFromItsFirstFrame()
    {
        var dropdown = UITests.Add<Dropdown>("Dropdown", canvas.Transform, new(500f, 500f), new(300f, 50f));
        // Adds to the option list directly, not through AddOptions. Assigning the caption
        // afterwards does not fill it either; the text appears with the first frame.
        dropdown.Options.Add(new Dropdown.OptionData("1280 × 720"));
        var caption = UITests.Add<Text>("Caption", dropdown.Transform, new(150f, 25f), new(300f, 50f));
        dropdown.CaptionText = caption;
        Assert.Equal("", caption.Value);

        engine.Step();
        Assert.Equal("1280 × 720", caption.Value);
    }

    /// <summary>
    /// Moves the pointer to a canvas point and clicks. Two frames run so that both the press and
    /// the release are handled before the caller checks anything.
    /// </summary>
    private void Click(Vector2 canvasPoint)
    {
        engine.Backend.Input.MovePointer(UITests.Window(canvasPoint));
        engine.Backend.Input.Click();
        engine.Step(2);
    }
}
