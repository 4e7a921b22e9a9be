using System.Numerics;
using Tessaroo.Platform;

namespace Tessaroo.Design;

/// <summary>Where things sit on the design screen (origin bottom left, y up).</summary>
public static class Layout
{
    public const float Width = DesignScreen.Width;
    public const float Height = DesignScreen.Height;
    public static readonly Vector3 Centre = new(Width / 2, Height / 2, 0);

    /// <summary>The board origin. Cell centres lie 383 above it (row 0) to 353 below it (row 8).</summary>
    public static readonly Vector3 BoardOrigin = new(540, 1110, 0);

    /// <summary>Middle of the 9 x 9 cell centres: columns 170..906, rows origin+383..origin-353.</summary>
    public static readonly Vector3 BoardMiddle = new(538, 1110 + 15, 0);

    public const float CellSpacing = 92;
    public const float CellSize = 86;
    public const float BoardPanelSize = 880;

    /// <summary>The tray's row; pieces rest in three slots 360 apart.</summary>
    public const float TrayY = 450;
    public const float TraySlot = 360;

    public const float BoosterY = 165;
    public const float BoosterSize = 150;

    public const float HeaderY = 1830;
    public const float ScoreY = 1680;
}
