using Tessaroo.Platform;
using Tessaroo.Services;

namespace Tessaroo.Settings;

/// <summary>Start-up of every screen load: one pointer only, the first-run defaults, the services' dependency check.</summary>
public sealed class InitCtr : Component
{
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
        ServiceStartup.CheckDependencies(Engine);
    }
}
