using Tessaroo.Platform;

namespace Tessaroo.Design;

/// <summary>The colours of the screens' texts.</summary>
internal static class TextColours
{
    public static readonly Color4 Gold = Color4.FromHex(0xFFD45A);
    public static readonly Color4 SoftWhite = Color4.FromHex(0xE8ECFF);
    public static readonly Color4 Muted = Color4.FromHex(0xA9B1E0);

    /// <summary>The dimmer second line of the tutorial, under the board.</summary>
    public static readonly Color4 Hint = Color4.FromHex(0x9AA3D6);

    /// <summary>Dark labels on the light grey buttons, where white reads poorly.</summary>
    public static readonly Color4 OnGrey = Color4.FromHex(0x262B57);
}
