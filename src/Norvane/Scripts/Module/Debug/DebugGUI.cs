using System.Globalization;
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Gui;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;

namespace Norvane.Scripts.Module.Debug;

/// <summary>An immediate-mode overlay of the current stage's position, drawn while <see cref="EnableDebugGUI"/> is set.</summary>
public sealed class DebugGUI : GuiBehaviour
{
    /// <summary>An area style: text size, colour and weight.</summary>
    public readonly record struct TextStyle(float Size, Color Color, bool Bold);

    private const float AreaHeight = 800f;

    private StageManager? stageManager;
    private IObjectResolver? stageManagerContainer;

    /// <summary>Whether the overlay draws.</summary>
    public bool EnableDebugGUI { get; set; }

    /// <summary>The title style, made when the overlay wakes.</summary>
    public TextStyle TitleFont { get; private set; }

    /// <summary>The message style, made when the overlay wakes.</summary>
    public TextStyle MessageFont { get; private set; }

    /// <remarks>When the overlay first wakes: makes its text styles.</remarks>
    protected override void Awake()
    {
        TitleFont = new TextStyle(30f, new Color(0f, 1f, 0f, 1f), true);
        MessageFont = new TextStyle(20f, new Color(0f, 1f, 0f, 1f), true);
    }

    /// <remarks>Every drawn frame; draws only while enabled.</remarks>
    protected override void OnGui(ImmediateGui gui)
    {
        if (!EnableDebugGUI)
        {
            return;
        }
        // The area at (0, 0), 800 units high: labels stack downwards and stop at its bottom.
        var y = 0f;
        Label(gui, "Debug GUI", TitleFont, ref y);
        y += 20f;
        var stage = StageManager?.CurrentStage;
        if (!EngineObject.Alive(stage))
        {
            return;
        }
        var context = stage!.StageContext;
        Label(gui, "Stage Context", TitleFont, ref y);
        y += 10f;
        foreach (var format in new[] { ("Step: {0}", context.Step), ("LogicStep: {0}", context.LogicStep), ("ProgramStep: {0}", context.ProgramStep) })
        {
            Label(gui, string.Format(CultureInfo.InvariantCulture, format.Item1, format.Item2), MessageFont, ref y);
            y += 5f;
        }
        var branch = "Branch: ";
        for (var i = 0; i < context.BranchOptionIndex.Count; i++)
        {
            branch += string.Format(CultureInfo.InvariantCulture, "[{0}]:{1}  ", i, context.BranchOptionIndex[i]);
        }
        Label(gui, branch, MessageFont, ref y);
        Label(gui, "Condition: ", MessageFont, ref y);
        foreach (var (key, value) in context.BranchConditions)
        {
            Label(gui, string.Format(CultureInfo.InvariantCulture, "[{0}]:{1}", key, value), MessageFont, ref y);
        }
    }

    private StageManager? StageManager
    {
        get
        {
            var container = GameLifetimeScope.Instance?.Container;
            if (container is null)
            {
                return null;
            }
            if (stageManager is null || !ReferenceEquals(stageManagerContainer, container))
            {
                stageManager = container.Resolve<StageManager>();
                stageManagerContainer = container;
            }
            return stageManager;
        }
    }

    private static void Label(ImmediateGui gui, string text, TextStyle style, ref float y)
    {
        if (y + style.Size > AreaHeight)
        {
            return;
        }
        gui.Label(new Vector2(0f, y), text, style.Size, style.Color);
        y += style.Size * 1.2f;
    }
}
