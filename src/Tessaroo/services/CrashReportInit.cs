using Tessaroo.Platform;

namespace Tessaroo.Services;

/// <summary>Starts the crash reporter once every object of the screen has woken.</summary>
public sealed class CrashReportInit : Component
{
    protected override void Start() => ServiceStartup.StartCrashReporter(Engine);
}
