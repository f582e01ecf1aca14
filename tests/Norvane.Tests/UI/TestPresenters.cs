/*
 * Supplies the presenters that the UI tests create and inspect. The recording items and views turn
 * lifecycle calls into journal lines, so a test can check order as well as occurrence. The binding
 * and config items carry marked private fields and expose them through read-only properties, with
 * initial values chosen to tell an untouched field from one that was set. PreparingView holds its
 * preparation open until a test completes it.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Tests.UI;

// Presenters of the UI tests; each writes what happens to it to the journal, named after its object.
// Their marked fields are set by the binder, which the compiler can't see.
#pragma warning disable CS0649

public class RecordingItem : UIItemPresenter, IUIPool<string>, IUILoopListItem
{
    private readonly Journal journal;

    public RecordingItem(Journal journal)
    {
        this.journal = journal;
    }

    public string? Data { get; private set; }

    /// <summary>
    /// Starts at -1 because 0 is a real row; -1 means no index has been given.
    /// </summary>
    public int Index { get; private set; } = -1;

    /// <summary>
    /// Looked up on each call, so it gives "-" for as long as there is no scene object.
    /// </summary>
    private string Who => SceneObject?.Name ?? "-";

    public override void Initialize() => journal.Add("init " + Who);

    public override void Start() => journal.Add("start " + Who);

    public override Task StartAsync(CancellationToken cancellation)
    {
        journal.Add("start async " + Who);
        return Task.CompletedTask;
    }

    public override void Dispose()
    {
        // Written before the base call, while the object's name has not yet been affected by the
        // teardown.
        journal.Add("dispose " + Who);
        base.Dispose();
    }

    public void PoolSetData(string data, int index)
    {
        Data = data;
        Index = index;
        journal.Add($"data {Who} {data} {index}");
    }

    /// <summary>
    /// Leaves Data alone and logs the index without a name, unlike PoolSetData.
    /// </summary>
    public void LoopSetData(int index)
    {
        Index = index;
        journal.Add($"row {index}");
    }

    protected override void OnEnable() => journal.Add("enable " + Who);

    protected override void OnDisable() => journal.Add("disable " + Who);
}

/// <summary>
/// Stands between RecordingItem and DerivedItem, so a field can be declared with a base type while
/// the selector names the derived class.
/// </summary>
public class BaseItem : RecordingItem
{
    public BaseItem(Journal journal) : base(journal)
    {
    }
}

public sealed class DerivedItem : BaseItem
{
    public DerivedItem(Journal journal) : base(journal)
    {
    }
}

/// <summary>
/// The order matters: the config test passes "2" and expects Angry, and a value that does not parse
/// becomes Calm, which is 0.
/// </summary>
public enum Mood
{
    Calm,
    Happy,
    Angry,
}

public abstract class BindingBase : UIItemPresenter
{
    [UIFieldInit("Panel")]
    protected GameObject? InheritedPanel;

    // Named apart from the parameter, which the attribute names.
    [UISerializable("baseCount")]
    protected int SharedCount;

    /// <summary>
    /// Private to this class, so binding a derived item does not reach it and it stays null, though
    /// its key is the same as that of InheritedPanel.
    /// </summary>
    [UIFieldInit("Panel")]
    private GameObject? hiddenInBase;

    public GameObject? Inherited => InheritedPanel;

    public GameObject? HiddenInBase => hiddenInBase;

    public int BaseCount => SharedCount;
}

/// <summary>Fields of every bindable kind, bound from the "Binding" template.</summary>
public sealed class BindingItem : BindingBase
{
    /// <summary>
    /// A marker compared by reference: a list field that still holds this instance was never
    /// assigned. It is shared, so nothing should be added to it.
    /// </summary>
    private static readonly List<GameObject> unbound = new();

    [UIFieldInit("Panel")]
    private GameObject? panel;

    /// <summary>
    /// Same key as the field above; the type asks for the object's Image instead of the object.
    /// </summary>
    [UIFieldInit("Panel")]
    private Image? panel_Image;

    [UIFieldInit("Panel")]
    private Button? panel_Button;

    [UIFieldInit("Comp")]
    private Image? comp_Image;

    [UIFieldInit("Rows")]
    private List<GameObject?>? rows;

    [UIFieldInit("Rows")]
    private List<Image?>? rowImages;

    [UIFieldInit("Empty")]
    private List<GameObject> empty = unbound;

    [UIFieldInit("Missing")]
    private List<GameObject> missing = unbound;

    [UIFieldInit("Child")]
    private BaseItem? childAsBase;

    /// <summary>
    /// Shares its key with childAsBase, and both must receive the same presenter instance.
    /// </summary>
    [UIFieldInit("Child")]
    private DerivedItem? child;

    [UIFieldInit("Items")]
    private List<BaseItem>? items;

    [UIFieldInit("Ghost")]
    private BaseItem? ghost = null;

    public static List<GameObject> Unbound => unbound;

    public GameObject? Panel => panel;

    public Image? PanelImage => panel_Image;

    public Button? PanelButton => panel_Button;

    public Image? CompImage => comp_Image;

    public List<GameObject?>? Rows => rows;

    public List<Image?>? RowImages => rowImages;

    public List<GameObject> Empty => empty;

    public List<GameObject> Missing => missing;

    public BaseItem? ChildAsBase => childAsBase;

    public DerivedItem? Child => child;

    public List<BaseItem>? Items => items;

    public BaseItem? Ghost => ghost;
}

/// <summary>Configurable fields of every type, set from the "Config" template's parameters.</summary>
public sealed class ConfigItem : BindingBase
{
    [UISerializable]
    private int count;

    [UISerializable]
    private Mood mood;

    /// <summary>
    /// Not the zero value, so a failed parse that resets the field to Calm can be told from one
    /// that leaves it alone.
    /// </summary>
    [UISerializable]
    private Mood badMood = Mood.Angry;

    [UISerializable]
    private int twice;

    [UISerializable]
    private long big;

    [UISerializable]
    private float ratio;

    [UISerializable]
    private double precise;

    [UISerializable]
    private string label = "";

    [UISerializable]
    private bool flag;

    [UISerializable]
    private int badCount = 9;

    /// <summary>
    /// A type the parameters do not set; the initial (4, 4) must survive the "1,2" in the template.
    /// </summary>
    [UISerializable]
    private Vector2 point = new(4f, 4f);

    /// <summary>
    /// The order must match the expected array in the config test, with the inherited count last.
    /// </summary>
    public object[] Values => [count, mood, badMood, twice, big, ratio, precise, label, flag, badCount, point, BaseCount];
}

public class RecordingView : UIViewPresenter
{
    public RecordingView(Journal journal)
    {
        Journal = journal;
    }

    protected Journal Journal { get; }

    private string Who => UIViewInfo?.ViewAssetName ?? "-";

    public override void Initialize() => Journal.Add("init " + Who);

    public override void Start() => Journal.Add("start " + Who);

    public override async Task StartAsync(CancellationToken cancellation)
    {
        // The base runs to its end first, so the logged state is the one reached after showing.
        await base.StartAsync(cancellation);
        Journal.Add($"shown {Who} {UIState}");
    }

    public override void Dispose()
    {
        Journal.Add("dispose " + Who);
        base.Dispose();
    }

    /// <summary>Loads an item as the view's own code does.</summary>
    public Task<T?> Load<T>(UIItemInfo? info) where T : UIItemPresenter => CreateChildItemAsync<T>(info);

    protected override void OnEnable()
    {
        var group = SceneObject!.GetComponent<CanvasGroup>();
        // A view without a CanvasGroup logs an empty alpha, since a null prints as nothing.
        Journal.Add($"enable {Who} alpha {group?.Alpha} visual root {VisualRoot is not null}");
    }

    protected override void OnDisable() => Journal.Add("disable " + Who);
}

public sealed class PreparingView : RecordingView, IUIPrepareStart
{
    public PreparingView(Journal journal) : base(journal)
    {
    }

    /// <summary>
    /// Stays incomplete until the test sets it, which lets the test look at the view while it is
    /// still preparing.
    /// </summary>
    public TaskCompletionSource Ready { get; } = new();

    public Task OnPrepareShow()
    {
        // Records whether the mask takes raycasts at the moment preparation begins. The mask has
        // to exist by then, or this line throws.
        Journal.Add($"prepare mask hits {Mask!.EnableRaycast}");
        return Ready.Task;
    }
}
