using System.Text;

namespace Tessaroo.Platform.Tests;

public sealed class PeriodicFileWriterTests : IDisposable
{
    private readonly string path = Path.Combine(Directory.CreateTempSubdirectory("tessaroo-periodic-").FullName, "lines.txt");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

    [Fact]
    public void What_is_new_reaches_the_file_while_it_runs_and_the_rest_when_it_is_closed()
    {
        var lines = new List<string>();
        var written = 0;
        void WriteNew(Stream into)
        {
            lock (lines)
            {
                for (; written < lines.Count; written++)
                {
                    into.Write(Encoding.ASCII.GetBytes(lines[written]));
                }
            }
        }
        void Add(string line)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
        var writer = new PeriodicFileWriter(RegularFile.OpenToAppend(path), "test", WriteNew);
        Add("first\n");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (ReadShared() != "first\n" && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
        }
        Assert.Equal("first\n", ReadShared());
        Add("second\n");
        writer.Dispose();
        Assert.Equal("first\nsecond\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_write_ends_the_writing_and_says_why()
    {
        var calls = 0;
        var writer = new PeriodicFileWriter(new MemoryStream(), "full", _ =>
        {
            Interlocked.Increment(ref calls);
            throw new IOException("No space left on device");
        });
        writer.Dispose();
        Assert.Equal("No space left on device", writer.Failure);
        Assert.Equal(1, calls);
    }

    private string ReadShared()
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
