using System.Collections;
using Norvane.Engine.Assets;
using Norvane.Engine.Input;

namespace Norvane.Scripts.Input;

/// <summary>The game's one input action set: the maps Gameplay, Gameplay_UiHiding, PlayerSkip, GalleryGameplay and UI, read from the input map of the built-in resources.</summary>
/// <remarks>
/// All maps start disabled; the bindings are fixed, so nothing about input is stored. Touch, pen, joystick and
/// tracked-controller bindings of the input map name devices this platform does not have; they bind nothing.
/// </remarks>
public sealed partial class GameplayControls : IEnumerable<InputAction>, IDisposable
{
    private readonly InputActionMap gameplay;
    private readonly List<IGameplayActions> gameplayCallbacks = new();
    private readonly InputAction gameplayNextDialogue;
    private readonly InputAction gameplayPreviousDialogue;
    private readonly InputAction gameplayMenu;
    private readonly InputAction gameplayHideUI;
    private readonly InputAction gameplayScrollWheel;
    private readonly InputAction gameplayQuickSave;
    private readonly InputAction gameplaySkip;
    private readonly InputAction gameplayHistory;
    private readonly InputAction gameplayAutoPlay;
    private readonly InputActionMap gameplayUiHiding;
    private readonly List<IGameplay_UiHidingActions> gameplayUiHidingCallbacks = new();
    private readonly InputAction gameplayUiHidingRecoverUI;
    private readonly InputActionMap playerSkip;
    private readonly List<IPlayerSkipActions> playerSkipCallbacks = new();
    private readonly InputAction playerSkipKeyboardAnyKey;
    private readonly InputAction playerSkipMousePress;
    private readonly InputAction playerSkipLeftCtrlUp;
    private readonly InputAction playerSkipController;
    private readonly InputActionMap galleryGameplay;
    private readonly List<IGalleryGameplayActions> galleryGameplayCallbacks = new();
    private readonly InputAction galleryGameplayNextDialogue;
    private readonly InputAction galleryGameplayExit;
    private readonly InputAction galleryGameplayHideUI;
    private readonly InputActionMap ui;
    private readonly List<IUIActions> uiCallbacks = new();
    private readonly InputAction uiNavigate;
    private readonly InputAction uiSubmit;
    private readonly InputAction uiCancel;
    private readonly InputAction uiPoint;
    private readonly InputAction uiClick;
    private readonly InputAction uiScrollWheel;
    private readonly InputAction uiMiddleClick;
    private readonly InputAction uiRightClick;
    private readonly InputAction uiTrackedDevicePosition;
    private readonly InputAction uiTrackedDeviceOrientation;
    private readonly InputAction uiNavigateHold;
    private readonly InputAction uiNavigateRelease;

    /// <summary>The built-in resource that holds the input map (content/resources/GameplayControls.inputmap.json).</summary>
    public const string ResourceName = "GameplayControls";

    /// <summary>Finds every map and action the game uses in an action set, by name.</summary>
    /// <exception cref="ArgumentException">The set lacks one of them.</exception>
    public GameplayControls(InputActionAsset asset)
    {
        Asset = asset;
        gameplay = Asset.FindActionMap("Gameplay", throwIfNotFound: true)!;
        gameplayNextDialogue = gameplay.FindAction("NextDialogue", throwIfNotFound: true)!;
        gameplayPreviousDialogue = gameplay.FindAction("PreviousDialogue", throwIfNotFound: true)!;
        gameplayMenu = gameplay.FindAction("Menu", throwIfNotFound: true)!;
        gameplayHideUI = gameplay.FindAction("HideUI", throwIfNotFound: true)!;
        gameplayScrollWheel = gameplay.FindAction("ScrollWheel", throwIfNotFound: true)!;
        gameplayQuickSave = gameplay.FindAction("QuickSave", throwIfNotFound: true)!;
        gameplaySkip = gameplay.FindAction("Skip", throwIfNotFound: true)!;
        gameplayHistory = gameplay.FindAction("History", throwIfNotFound: true)!;
        gameplayAutoPlay = gameplay.FindAction("AutoPlay", throwIfNotFound: true)!;
        gameplayUiHiding = Asset.FindActionMap("Gameplay_UiHiding", throwIfNotFound: true)!;
        gameplayUiHidingRecoverUI = gameplayUiHiding.FindAction("RecoverUI", throwIfNotFound: true)!;
        playerSkip = Asset.FindActionMap("PlayerSkip", throwIfNotFound: true)!;
        playerSkipKeyboardAnyKey = playerSkip.FindAction("KeyboardAnyKey", throwIfNotFound: true)!;
        playerSkipMousePress = playerSkip.FindAction("MousePress", throwIfNotFound: true)!;
        playerSkipLeftCtrlUp = playerSkip.FindAction("LeftCtrlUp", throwIfNotFound: true)!;
        playerSkipController = playerSkip.FindAction("Controller", throwIfNotFound: true)!;
        galleryGameplay = Asset.FindActionMap("GalleryGameplay", throwIfNotFound: true)!;
        galleryGameplayNextDialogue = galleryGameplay.FindAction("NextDialogue", throwIfNotFound: true)!;
        galleryGameplayExit = galleryGameplay.FindAction("Exit", throwIfNotFound: true)!;
        galleryGameplayHideUI = galleryGameplay.FindAction("HideUI", throwIfNotFound: true)!;
        ui = Asset.FindActionMap("UI", throwIfNotFound: true)!;
        uiNavigate = ui.FindAction("Navigate", throwIfNotFound: true)!;
        uiSubmit = ui.FindAction("Submit", throwIfNotFound: true)!;
        uiCancel = ui.FindAction("Cancel", throwIfNotFound: true)!;
        uiPoint = ui.FindAction("Point", throwIfNotFound: true)!;
        uiClick = ui.FindAction("Click", throwIfNotFound: true)!;
        uiScrollWheel = ui.FindAction("ScrollWheel", throwIfNotFound: true)!;
        uiMiddleClick = ui.FindAction("MiddleClick", throwIfNotFound: true)!;
        uiRightClick = ui.FindAction("RightClick", throwIfNotFound: true)!;
        uiTrackedDevicePosition = ui.FindAction("TrackedDevicePosition", throwIfNotFound: true)!;
        uiTrackedDeviceOrientation = ui.FindAction("TrackedDeviceOrientation", throwIfNotFound: true)!;
        uiNavigateHold = ui.FindAction("NavigateHold", throwIfNotFound: true)!;
        uiNavigateRelease = ui.FindAction("NavigateRelease", throwIfNotFound: true)!;
    }

    /// <summary>Reads the input map of the built-in resources.</summary>
    /// <exception cref="InvalidDataException">The input map is missing, or it is no input map the game can use; the message says which and why.</exception>
    public static GameplayControls Load() => Read(Resources.Load<TextAsset>(ResourceName)?.Text);

    /// <summary>Reads an input map's text; null stands for a missing input map.</summary>
    /// <exception cref="InvalidDataException">The same as <see cref="Load"/>.</exception>
    internal static GameplayControls Read(string? json)
    {
        if (json is null)
        {
            throw new InvalidDataException($"The input map '{ResourceName}' is missing from the built-in resources ({Resources.BundleFileName}); the content build makes it from content/resources/{ResourceName}.inputmap.json.");
        }
        try
        {
            return new GameplayControls(InputActionAsset.FromJson(json));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new InvalidDataException($"The input map '{ResourceName}' of the built-in resources cannot be used: {e.Message}", e);
        }
    }

    /// <summary>The action set the maps and actions are found in.</summary>
    public InputActionAsset Asset { get; }

    /// <summary>The Gameplay map's actions.</summary>
    public GameplayActions Gameplay => new(this);

    /// <summary>The Gameplay_UiHiding map's actions.</summary>
    public Gameplay_UiHidingActions Gameplay_UiHiding => new(this);

    /// <summary>The PlayerSkip map's actions.</summary>
    public PlayerSkipActions PlayerSkip => new(this);

    /// <summary>The GalleryGameplay map's actions.</summary>
    public GalleryGameplayActions GalleryGameplay => new(this);

    /// <summary>The UI map's actions.</summary>
    public UIActions UI => new(this);

    /// <summary>Every binding of every map.</summary>
    public IEnumerable<InputBinding> Bindings => Asset.Bindings;

    /// <summary>The definition's control schemes (it declares none, so every binding is live while its map is enabled).</summary>
    public IReadOnlyList<string> ControlSchemes => Asset.ControlSchemes;

    /// <summary>Finds an action by "map/action", id or name.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false) => Asset.FindAction(nameOrId, throwIfNotFound);

    public bool Contains(InputAction action) => Asset.Contains(action);

    /// <summary>Enables every map.</summary>
    public void Enable() => Asset.Enable();

    /// <summary>Disables every map.</summary>
    public void Disable() => Asset.Disable();

    public IEnumerator<InputAction> GetEnumerator() => Asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Disables the set for good.</summary>
    public void Dispose() => Asset.Dispose();

    // Subscribes (or unsubscribes) one receiver operation to all three notifications of an action.
    private static void Route(InputAction action, Action<InputAction.CallbackContext> operation, bool subscribe)
    {
        if (subscribe)
        {
            action.Started += operation;
            action.Performed += operation;
            action.Canceled += operation;
        }
        else
        {
            action.Started -= operation;
            action.Performed -= operation;
            action.Canceled -= operation;
        }
    }
}
