using System.Globalization;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Utilities;
using EngineAnimation = Norvane.Engine.Animation.Animation;

namespace Norvane.Scripts.CG;

/// <summary>
/// The crown-giving choice scene: bus events show a close-up of the character who receives the crown, clear it, and
/// show or hide the choice's decoration. The chosen character outlives the scene object until the stage unloads.
/// </summary>
/// <remarks>Driven by events 26 to 29 of the bus, bound while the script is enabled.</remarks>
[TemplateComponent]
public sealed class CG_310050 : Behaviour
{
    private const float ShowDelaySeconds = 0.12f;

    private EventManager? eventManager;
    private bool init;
    private int showingCharacter = -1;

    // Made once, so that disabling unbinds the very listeners enabling bound.
    private (EventEnum Id, Action<List<object>> Handler)[]? bindings;

    /// <summary>The character chosen in this stage, shared by every instance; -1 while none is.</summary>
    public static int SelectedCharacter { get; private set; } = -1;

    /// <summary>The background's animation, played at start while no character is chosen.</summary>
    public EngineAnimation? BGAnimation { get; set; }

    public SpriteRenderer? BGSprite { get; set; }

    public GameObject? ChoiceDecorate { get; set; }

    public EngineAnimation? CloseUp_KVO_In { get; set; }

    public EngineAnimation? CloseUp_KVO_Out { get; set; }

    public EngineAnimation? CloseUp_WZR_In { get; set; }

    public EngineAnimation? CloseUp_WZR_Out { get; set; }

    public EngineAnimation? CloseUp_DQA_In { get; set; }

    public EngineAnimation? CloseUp_DQA_Out { get; set; }

    public GameObject? Eyes2KVO { get; set; }

    public GameObject? Eyes2WZR { get; set; }

    public GameObject? Eyes2DQA { get; set; }

    /// <summary>The close-up shown now: 1 KVO, 2 WZR, 3 DQA; -1 for none.</summary>
    public int ShowingCharacter => showingCharacter;

    /// <summary>Forgets the chosen character; the stage's unload calls it.</summary>
    public static void ClearSelectedCharacter() => SelectedCharacter = -1;

    /// <summary>Shows the close-up of the character the first argument names (a decimal id, optionally "|" and an immediate flag), after the close-ups in motion are completed.</summary>
    public void ShowCloseUp(List<object> args) => ShowCloseUpAsync(args).Forget();

    /// <summary>Takes every close-up out and forgets the chosen character.</summary>
    public void ClearCloseUp(List<object> args)
    {
        CompleteAll();
        Restart(CloseUp_KVO_Out, CloseUp_WZR_Out, CloseUp_DQA_Out);
        Eyes2KVO.SetActiveEx(false);
        Eyes2WZR.SetActiveEx(false);
        Eyes2DQA.SetActiveEx(false);
        SelectedCharacter = -1;
        showingCharacter = -1;
    }

    /// <summary>Shows the choice's decoration; the next close-up shows again even for the character shown before.</summary>
    public void ShowChoiceDecorate(List<object> args)
    {
        showingCharacter = -1;
        ChoiceDecorate.SetActiveEx(true);
    }

    public void HideChoiceDecorate(List<object> args) => ChoiceDecorate.SetActiveEx(false);

    /// <remarks>Each time the script is enabled: resolves the bus and binds the four handlers.</remarks>
    protected override void OnEnable()
    {
        eventManager = StageScene.ResolveEvents();
        foreach (var (id, handler) in Bindings)
        {
            eventManager?.Bind(id, handler);
        }
    }

    /// <remarks>Each time the script is disabled: unbinds what enabling bound.</remarks>
    protected override void OnDisable()
    {
        foreach (var (id, handler) in Bindings)
        {
            eventManager?.Unbind(id, handler);
        }
    }

    /// <remarks>On the first frame the script runs: the background animates in, or with a character chosen already its close-up shows over a background shown at once.</remarks>
    protected override void Start()
    {
        init = true;
        if (SelectedCharacter == -1)
        {
            Restart(BGAnimation);
            return;
        }
        Show(SelectedCharacter);
        if (Alive(BGSprite))
        {
            BGSprite!.Color = Color.White;
        }
    }

    private (EventEnum Id, Action<List<object>> Handler)[] Bindings => bindings ??=
    [
        (EventEnum.CG310050_Give_Crown_To_Someone, ShowCloseUp),
        (EventEnum.CG310050_Give_Crown_To_Someone_Clear, ClearCloseUp),
        (EventEnum.CG310050_Choice_Decorate_Show, ShowChoiceDecorate),
        (EventEnum.CG310050_Choice_Decorate_Hide, HideChoiceDecorate),
    ];

    private static void Restart(params EngineAnimation?[] animations)
    {
        foreach (var animation in animations)
        {
            if (Alive(animation))
            {
                animation!.Restart();
            }
        }
    }

    private async Task ShowCloseUpAsync(List<object> args)
    {
        CompleteAll();
        await FrameTask.Delay(ShowDelaySeconds);
        // The scene may be gone by the end of the wait (rewound off, stage unloaded): nothing then runs on it.
        if (!IsAlive)
        {
            return;
        }
        var text = args is { Count: > 0 } ? args[0]?.ToString() ?? "" : "";
        var parts = text.Split('|');
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            return;
        }
        Show(id);
    }

    private void Show(int id)
    {
        SelectedCharacter = id;
        if (!init)
        {
            return;
        }
        if (id != showingCharacter)
        {
            switch (id)
            {
                case 1:
                    ShowCharacter(CloseUp_KVO_In, Eyes2KVO, (CloseUp_WZR_Out, Eyes2WZR), (CloseUp_DQA_Out, Eyes2DQA));
                    break;
                case 2:
                    ShowCharacter(CloseUp_WZR_In, Eyes2WZR, (CloseUp_KVO_Out, Eyes2KVO), (CloseUp_DQA_Out, Eyes2DQA));
                    break;
                case 3:
                    ShowCharacter(CloseUp_DQA_In, Eyes2DQA, (CloseUp_KVO_Out, Eyes2KVO), (CloseUp_WZR_Out, Eyes2WZR));
                    break;
            }
        }
        showingCharacter = id;
    }

    private static void ShowCharacter(EngineAnimation? closeUpIn, GameObject? eyes,
        (EngineAnimation? Out, GameObject? Eyes) first, (EngineAnimation? Out, GameObject? Eyes) second)
    {
        Restart(closeUpIn);
        eyes.SetActiveEx(true);
        first.Eyes.SetActiveEx(false);
        second.Eyes.SetActiveEx(false);
        Restart(first.Out, second.Out);
    }

    private void CompleteAll()
    {
        foreach (var animation in new[] { CloseUp_KVO_In, CloseUp_KVO_Out, CloseUp_WZR_In, CloseUp_WZR_Out, CloseUp_DQA_In, CloseUp_DQA_Out })
        {
            if (Alive(animation))
            {
                animation!.Complete();
            }
        }
    }
}
