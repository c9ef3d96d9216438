using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Menus;

/// <summary>Greys a button's icon while the button cannot be pressed (the button's own tint reaches only its
/// background), so a disabled arrow reads as disabled.</summary>
public class DimWhenDisabled : Behaviour
{
    public static readonly Color DimmedBy = new(0.35f, 0.35f, 0.38f, 0.45f);

    public Button? Button;
    public Image? Icon;
    public Color Bright = Color.White;

    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (Button == null || Icon == null) return;
        int on = Button.Interactable ? 1 : 0;
        if (on == _shown) return;
        _shown = on;
        Icon.Color = on == 1 ? Bright : Bright * DimmedBy;
    }
}
