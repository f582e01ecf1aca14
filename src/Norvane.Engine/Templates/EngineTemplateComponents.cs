using Norvane.Engine.Animation;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Engine.UI.Layout;

namespace Norvane.Engine.Templates;

/// <summary>The engine's component types that templates may name: its classes marked with <see cref="TemplateComponentAttribute"/>.</summary>
/// <remarks>Named here rather than found by reading the assembly's metadata, whose reader library held about 2 MB for the one read at start-up.</remarks>
public static class EngineTemplateComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(Animation.Animation),
        typeof(Button),
        typeof(Camera),
        typeof(Canvas),
        typeof(CanvasGroup),
        typeof(CanvasRenderer),
        typeof(CanvasScaler),
        typeof(ContentSizeFitter),
        typeof(Dropdown),
        typeof(EventSystem),
        typeof(GlobalLight2D),
        typeof(HorizontalLayoutGroup),
        typeof(Image),
        typeof(LayoutElement),
        typeof(LightCollider2D),
        typeof(PointLight2D),
        typeof(RawImage),
        typeof(RectMask2D),
        typeof(RecyclingScrollView),
        typeof(ScrollRect),
        typeof(Selectable),
        typeof(Slider),
        typeof(SortingGroup),
        typeof(SpriteAtlasUv),
        typeof(SpriteMask),
        typeof(SpriteRenderer),
        typeof(UI.Text),
        typeof(Toggle),
        typeof(ToggleGroup),
        typeof(TweenAnimation),
        typeof(VerticalLayoutGroup),
    ];
}
