using Ludix.Overlay;

namespace Corvane.Game.UI;

/// <summary>
/// The game's look for the sheets the host draws above it (sign-in, terms, payment): the pages' rounded panels, glossy
/// buttons, title ribbon and colours, so that those sheets read as part of the game rather than a flat system box.
/// </summary>
public static class UIKitSurfaceLook
{
    /// <summary>The look with this run's sprites; ask again after a cold start, whose sprites are painted anew.</summary>
    public static SurfaceLook Create() => new()
    {
        Panel = UIKitArt.Panel,
        Button = UIKitArt.Button,
        Ribbon = UIKitArt.Ribbon,
        Dim = UIKit.DIM_COLOR,
        PanelColor = UIKit.PANEL_COLOR,
        RibbonColor = UIKit.SECONDARY_BUTTON_COLOR,
        TextColor = UIKit.TEXT_COLOR,
        MessageColor = UIKit.MUTED_TEXT_COLOR,
        PrimaryButtonColor = UIKit.PRIMARY_BUTTON_COLOR,
        ButtonColor = UIKit.SECONDARY_BUTTON_COLOR,
        FieldColor = GiftCodePopupView.FIELD_COLOR,
        FieldTextColor = GiftCodePopupView.FIELD_TEXT_COLOR,
        PlaceholderColor = GiftCodePopupView.PLACEHOLDER_COLOR,
        ErrorColor = GiftCodePopupView.ERROR_COLOR,
        FocusColor = UIKit.GOLD_COLOR,
        DocumentColor = Ludix.Mathematics.Color.FromBytes(26, 30, 56),
    };
}
