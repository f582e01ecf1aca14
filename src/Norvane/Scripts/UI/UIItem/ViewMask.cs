using Norvane.Engine.UI;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The full-screen backdrop behind a view's content; a click on it is reported while it takes pointer hits.</summary>
public sealed class ViewMask : UIItemPresenter
{
    [UIFieldInit("bgMask")]
    private Image? bgMask_Image = null;

    [UIFieldInit("bgMask")]
    private Button? bgMask_Button = null;

    /// <summary>The handler of a click on the mask.</summary>
    public delegate void OnMaskClickHandle();

    /// <summary>Raised by a click on the mask while its image takes pointer hits.</summary>
    public event OnMaskClickHandle? OnMaskClicked;

    /// <summary>The mask's image as a graphic.</summary>
    public Graphic? CurrentMask => bgMask_Image;

    /// <summary>The alpha of the image's colour; setting it keeps red, green and blue.</summary>
    public float Alpha
    {
        get => bgMask_Image?.Color.A ?? 0f;
        set
        {
            if (bgMask_Image is not null)
            {
                bgMask_Image.Color = bgMask_Image.Color with { A = value };
            }
        }
    }

    /// <summary>Whether the image takes pointer hits.</summary>
    public bool EnableRaycast
    {
        get => bgMask_Image?.RaycastTarget ?? false;
        set
        {
            if (bgMask_Image is not null)
            {
                bgMask_Image.RaycastTarget = value;
            }
        }
    }

    /// <summary>Whether the image's object is active.</summary>
    public bool Visible
    {
        get => bgMask_Image?.GameObject.ActiveSelf ?? false;
        set => bgMask_Image?.GameObject.SetActive(value);
    }

    /// <remarks>At the next start-up phase after the mask was created: a click on its button raises <see cref="OnMaskClicked"/>.</remarks>
    public override void Start() => bgMask_Button?.OnClick.AddListener(OnClick);

    private void OnClick()
    {
        if (EnableRaycast)
        {
            OnMaskClicked?.Invoke();
        }
    }
}
