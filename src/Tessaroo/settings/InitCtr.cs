using Tessaroo.Platform;

namespace Tessaroo.Settings;

/// <summary>Start-up of every screen load: one pointer only, and the first-run defaults.</summary>
public sealed class InitCtr : Component
{
    /// <summary>Started at the end of the wake step; the service layer sets it when it exists.</summary>
    public Action? startDependencyCheck;

    protected override void Awake()
    {
        Engine.Pointer.MultiTouchEnabled = false;
        var prefs = Engine.Prefs;
        if (prefs.GetInt(PrefKeys.isFirst) == 0)
        {
            prefs.SetInt(PrefKeys.audioPlay, 2);
            prefs.SetInt(PrefKeys.playBgVC, 1);
            prefs.SetInt(PrefKeys.isGuidance, 0);
            prefs.SetInt(PrefKeys.isFirst, 1);
        }
        startDependencyCheck?.Invoke();
    }
}
