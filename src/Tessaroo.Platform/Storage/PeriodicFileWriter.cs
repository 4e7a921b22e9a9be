namespace Tessaroo.Platform;

/// <summary>
/// Adds to the end of a file from a thread of its own, so that the frame never waits for the disk nor pays for
/// the writing: every <see cref="PeriodMilliseconds"/> (and once more when it is disposed) it asks its source to
/// write what is new into the file, then flushes it to the system. The frame only keeps what is to be written
/// where the source can read it. A failed write ends the writing, and <see cref="Failure"/> says why.
/// </summary>
public sealed class PeriodicFileWriter : IDisposable
{
    private readonly Stream file;
    private readonly Action<Stream> writeNew;
    private readonly object gate = new();
    private readonly Thread thread;
    private bool stopping;
    private volatile string? failure;

    /// <summary>The longest what is new waits before it is written.</summary>
    public const int PeriodMilliseconds = 20;

    /// <summary>Writes into <paramref name="file"/>, which it owns from now on, what <paramref name="writeNew"/> writes each time it is called.</summary>
    public PeriodicFileWriter(Stream file, string name, Action<Stream> writeNew)
    {
        this.file = file;
        this.writeNew = writeNew;
        thread = new Thread(Run) { IsBackground = true, Name = "file writer " + name };
        thread.Start();
    }

    /// <summary>Why the writing stopped, or null while it goes on.</summary>
    public string? Failure => failure;

    private void Run()
    {
        while (failure is null)
        {
            bool last;
            lock (gate)
            {
                if (!stopping)
                {
                    Monitor.Wait(gate, PeriodMilliseconds);
                }
                last = stopping;
            }
            try
            {
                writeNew(file);
                file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                failure = e.Message;
            }
            if (last)
            {
                return;
            }
        }
    }

    /// <summary>Writes what is left and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join();
        file.Dispose();
    }
}
