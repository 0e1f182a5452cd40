using System.Numerics;

namespace Quorvel.Viewer.UI;

/// <summary>
/// Where the main scene's elements sit, in canvas units of the 1920 × 1080 reference screen (offsets from each
/// element's anchor, y up): the sizes a touch screen needs, with the corners kept for the buttons used most.
/// </summary>
public static class Layout
{
    /// <summary>Distance from the camera to the spawn point, in world units; the finger depth of the manipulation uses the same.</summary>
    public const float CameraDistance = 4.6f;

    public const float WordMarkSize = 44f;
    public static readonly Vector2 WordMarkPosition = new(48, -36);
    public static readonly Vector2 WordMarkBox = new(300, 60);

    // The selector bar on the left: one square button per panel, top to bottom.
    public static readonly Vector2 SelectorBarPosition = new(36, 0);
    public static readonly Vector2 SelectorBarSize = new(132, 540);
    public const float SelectorSize = 104f;
    public const float SelectorTop = -24f;
    public const float SelectorPitch = 126f;
    public const float SelectorCoverRadius = 29f;

    public static readonly Vector2 PanelTitlePosition = new(0, -40);
    public static readonly Vector2 PanelTitleBox = new(600, 60);
    public static readonly Vector2 PanelControlsPosition = new(0, 40);
    public static readonly Vector2 PanelControlsSize = new(560, 150);

    // Head tracking: its button under the small load button, its state beside it, its slider on the right edge.
    public const float FaceButtonSize = 96f;
    public static readonly Vector2 FaceButtonPosition = new(-40, -156);
    public static readonly Vector2 TrackingTitlePosition = new(-150, -176);
    public static readonly Vector2 TrackingTitleBox = new(280, 40);
    public static readonly Vector2 SensitivitySliderPosition = new(-40, 0);
    public static readonly Vector2 SensitivitySliderSize = new(48, 360);
    public static readonly Vector2 CameraInsetPosition = new(-40, 150);
    public static readonly Vector2 CameraInsetSize = new(320, 240);
    public const float CameraInsetBorder = 8f;
    public const float PreviewToggleSize = 48f;

    public static readonly Vector2 LoadButtonPosition = new(0, -260);
    public static readonly Vector2 LoadButtonSize = new(420, 96);

    // The storage notice and its button sit under the panel title, clear of a placed model.
    public static readonly Vector2 PermissionTextPosition = new(0, -140);
    public static readonly Vector2 PermissionTextBox = new(1080, 64);
    public static readonly Vector2 PermissionButtonPosition = new(0, -220);
    public static readonly Vector2 PermissionButtonSize = new(420, 76);
    public const float LoadButtonLittleSize = 96f;
    public static readonly Vector2 LoadButtonLittlePosition = new(-40, -36);
    public static readonly Vector2 PathTextPosition = new(48, 24);
    public static readonly Vector2 PathTextBox = new(1100, 40);

    /// <summary>Space kept between the path label's end and the panels' controls beside it.</summary>
    public const float PathTextGap = 24f;
    public const float InformationButtonSize = 80f;
    public static readonly Vector2 InformationButtonPosition = new(-40, 40);

    // The touch app's phone layout: a hand holding the device reaches the bottom-left corner, so the selector bar
    // stands there and the small load button sits beside its foot, both over the path line and clear of the
    // panels' controls in the middle. Offsets from the bottom-left corner to each element's own pivot (the bar's
    // middle of its left side, the button's top-right corner).
    public const float PhoneBottomMargin = 96f;
    public const float PhoneGap = 24f;
    public static readonly Vector2 PhoneSelectorBarPosition = new(SelectorBarPosition.X, PhoneBottomMargin + SelectorBarSize.Y / 2);
    public static readonly Vector2 PhoneLoadButtonLittlePosition =
        new(SelectorBarPosition.X + SelectorBarSize.X + PhoneGap + LoadButtonLittleSize, PhoneBottomMargin + LoadButtonLittleSize);
}
