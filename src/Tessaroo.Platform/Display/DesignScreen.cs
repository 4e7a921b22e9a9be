namespace Tessaroo.Platform;

/// <summary>The portrait screen the game is laid out on, in design units: every window shows it scaled to fit.</summary>
public static class DesignScreen
{
    public const float Width = 1080f;
    public const float Height = 1920f;
}
