using Tessaroo.Desktop.Startup;

namespace Tessaroo.Desktop;

internal static class Program
{
    private static int Main(string[] args) => CommandLine.Invoke(args, DesktopApp.Run);
}
