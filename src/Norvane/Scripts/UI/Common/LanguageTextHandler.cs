using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Scope;

namespace Norvane.Scripts.UI.Common;

/// <summary>Shows a localised text on its object's label and follows language changes, also while inactive.</summary>
[TemplateComponent]
public sealed class LanguageTextHandler : Behaviour
{
    private Text? text;
    private int preLanguageId = -1;

    /// <summary>The id of the text to show; set in the template.</summary>
    public int LanguageId { get; set; }

    /// <summary>Sets the label to the text of <see cref="LanguageId"/> unless it already shows it; forced, it always does.</summary>
    public void ShowLanguage(bool force)
    {
        if (preLanguageId == LanguageId && !force)
        {
            return;
        }
        text ??= GameObject.GetComponent<Text>();
        if (text is null)
        {
            EngineHost.Log.Warning("LangueageTextHandler未找到Text组件, sceneObject: " + GameObject.Name);
            return;
        }
        text.Value = LanguageId.ToLanguage();
        preLanguageId = LanguageId;
    }

    /// <remarks>When the object is first active: takes the label and subscribes to language changes until destroyed.</remarks>
    protected override void Awake()
    {
        text = GameObject.GetComponent<Text>();
        GameLifetimeScope.OnLanguageChanged += OnLanguageChanged;
    }

    /// <remarks>At the first frame.</remarks>
    protected override void Start() => ShowLanguage(false);

    /// <remarks>When destroyed.</remarks>
    protected override void OnDestroy() => GameLifetimeScope.OnLanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged() => ShowLanguage(true);
}
