using Tessaroo.Platform.Headless;

namespace Tessaroo.Platform.Tests;

/// <summary>Not used by the test runner; run as "write-prefs PATH" it is the child the crash test kills mid-write.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args is not ["write-prefs", var path])
        {
            return 2;
        }
        var store = new PreferenceStore(path, new MemoryLog());
        for (var i = 0; ; i++)
        {
            // A value that grows and shrinks, so a half-written file cannot pass for a whole one.
            store.SetString("record", $"{i}|{new string('x', i * 37 % 4000)}");
        }
    }
}
