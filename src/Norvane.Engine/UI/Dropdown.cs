using Norvane.Engine.Templates;
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI.Events;

namespace Norvane.Engine.UI;

/// <summary>A control showing one of its options; clicking or submitting opens the list of options over everything, picking one closes it.</summary>
[TemplateComponent]
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    // The open list and the click-catcher behind it draw above every other canvas.
    private const int ListSortingOrder = 30000;

    private readonly List<Toggle> items = new();
    private int value;
    private GameObject? list;
    private GameObject? blocker;

    /// <summary>One entry of the list.</summary>
    [Serializable]
    public sealed class OptionData
    {
        public OptionData()
        {
        }

        public OptionData(string text)
        {
            Text = text;
        }

        public string Text { get; set; } = "";
    }

    /// <summary>Raised with the index each time the value changes, also when code sets it.</summary>
    public UIEvent<int> OnValueChanged { get; } = new();

    public List<OptionData> Options { get; set; } = new();

    /// <summary>The label that shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>The height of one entry of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 48f;

    public float ItemFontSize { get; set; } = 28f;

    public Color ListColor { get; set; } = new(0.12f, 0.12f, 0.15f, 0.96f);

    public Color ItemColor { get; set; } = new(0.2f, 0.2f, 0.24f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>The chosen option's index; setting it clamps to the options.</summary>
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => list is { IsAlive: true };

    /// <summary>The entries of the open list, in option order; empty while closed.</summary>
    public IReadOnlyList<Toggle> Items => items;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var text in texts)
        {
            Options.Add(new OptionData(text));
        }
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text on the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is { IsAlive: true } caption)
        {
            caption.Value = value >= 0 && value < Options.Count ? Options[value].Text : "";
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
        {
            Show();
        }
    }

    public virtual void OnSubmit(BaseEventData? eventData) => Show();

    public virtual void OnCancel(BaseEventData? eventData) => Hide();

    /// <summary>Opens the list below the control, the chosen entry selected.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || Options.Count == 0)
        {
            return;
        }
        var canvas = GetComponentInParentCanvas();
        if (canvas is null)
        {
            return;
        }
        blocker = MakeBlocker(canvas.RootCanvas);
        list = MakeList();
        items.Clear();
        for (var i = 0; i < Options.Count; i++)
        {
            items.Add(MakeItem(list, i));
        }
        for (var i = 0; i < items.Count; i++)
        {
            var up = items[(i + items.Count - 1) % items.Count];
            var down = items[(i + 1) % items.Count];
            items[i].Navigation = new Navigation(Navigation.NavigationMode.Explicit, SelectOnUp: up, SelectOnDown: down);
        }
        var current = items[Math.Clamp(value, 0, items.Count - 1)];
        EventSystem.Current?.SetSelectedGameObject(current.GameObject);
    }

    /// <summary>Closes the list and gives the selection back to the control.</summary>
    public void Hide()
    {
        if (!IsExpanded)
        {
            return;
        }
        Destroy(list);
        Destroy(blocker);
        list = null;
        blocker = null;
        items.Clear();
        if (IsActiveAndEnabled)
        {
            Select();
        }
    }

    /// <remarks>At the first frame: the caption shows the chosen option, also when the value was never changed.</remarks>
    protected override void Start() => RefreshShownValue();

    /// <remarks>Each time the dropdown stops being active and enabled: an open list closes.</remarks>
    protected override void OnDisable()
    {
        if (IsExpanded)
        {
            Destroy(list);
            Destroy(blocker);
            list = null;
            blocker = null;
            items.Clear();
        }
        base.OnDisable();
    }

    private Canvas? GetComponentInParentCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } canvas)
            {
                return canvas;
            }
        }
        return null;
    }

    private void Set(int input, bool notify)
    {
        var next = Options.Count == 0 ? 0 : Math.Clamp(input, 0, Options.Count - 1);
        if (next == value)
        {
            return;
        }
        value = next;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void Pick(int index)
    {
        Value = index;
        Hide();
    }

    private GameObject MakeBlocker(Canvas root)
    {
        var go = new GameObject(GameObject.World, "Blocker", rectTransform: true);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(root.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder - 1;
        go.AddComponent<Image>().Color = Color.Clear;
        go.AddComponent<Button>().OnClick.AddListener(Hide);
        return go;
    }

    private GameObject MakeList()
    {
        var go = new GameObject(GameObject.World, "Dropdown List", rectTransform: true);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, ItemHeight * Options.Count);
        rect.AnchoredPosition = Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
        go.AddComponent<Image>().Color = ListColor;
        return go;
    }

    private Toggle MakeItem(GameObject parent, int index)
    {
        var go = new GameObject(GameObject.World, $"Item {index}: {Options[index].Text}", rectTransform: true);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent.Transform, false);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, ItemHeight);
        rect.AnchoredPosition = new Vector2(0f, -index * ItemHeight);
        var background = go.AddComponent<Image>();
        background.Color = ItemColor;
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.SetIsOnWithoutNotify(index == value);
        toggle.OnValueChanged.AddListener(_ => Pick(index));
        go.AddComponent<DropdownItem>().Owner = this;

        var label = new GameObject(GameObject.World, "Item Label", rectTransform: true);
        var labelRect = (RectTransform)label.Transform;
        labelRect.SetParent(rect, false);
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.OffsetMin = new Vector2(16f, 0f);
        labelRect.OffsetMax = new Vector2(-16f, 0f);
        var text = label.AddComponent<Text>();
        text.Value = Options[index].Text;
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
        text.VerticalAlignment = Norvane.Engine.Text.TextVerticalAlignment.Middle;
        text.EnableWordWrapping = false;
        text.RaycastTarget = false;
        return toggle;
    }
}
