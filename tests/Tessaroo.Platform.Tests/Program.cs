using Tessaroo.Platform.Headless;

namespace Tessaroo.Platform.Tests;

/// <summary>
/// Not used by the test runner; run as "write-prefs PATH" it is the child the crash test kills mid-write, and as
/// "hold-lock DIR" a second process that holds the data folder until it is killed.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["hold-lock", var dir])
        {
            if (DataFolderLock.TryTake(dir, out var held, out var problem) != DataFolderLock.Outcome.Taken)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            using (held)
            {
                Console.Out.WriteLine("held");
                Console.Out.Flush();
                // Until the parent kills it (or closes its input).
                Console.In.ReadToEnd();
            }
            return 0;
        }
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
