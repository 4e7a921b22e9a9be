using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>Swallows taps: its object's hit area counts them as handled, so nothing behind it sees them.</summary>
public sealed class NoClickCtr : Component, ITapHandler
{
    public void OnTap() { }
}
