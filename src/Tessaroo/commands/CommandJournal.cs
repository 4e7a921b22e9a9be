using System.Text;
using Tessaroo.Platform;

namespace Tessaroo.Commands;

/// <summary>
/// The commands of a session as they are applied, each with the frame it came in: kept in memory for a crash
/// report and for a recording's file, which a writer of the host's fills from another thread with what is new
/// (<see cref="WriteNew"/>), so the frame pays for neither the text nor the disk. Registered on the engine by the
/// host; without it nothing is kept. Keeping a command makes no garbage (the memory grows by doubling, seldom).
/// </summary>
public sealed class CommandJournal(RecordingStart start)
{
    private readonly object gate = new();
    private readonly List<RecordedCommand> kept = new(4096);

    // The writer's side: how much it has written, and its buffers (only ever touched by the writing thread).
    private int written = -1;
    private RecordedCommand[] taken = new RecordedCommand[256];
    private readonly char[] chars = new char[RecordedCommand.MaxChars + 1];
    private readonly byte[] bytes = new byte[RecordedCommand.MaxChars + 1];

    public RecordingStart Start { get; } = start;

    /// <summary>How many commands are kept.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return kept.Count;
            }
        }
    }

    /// <summary>The cell the held piece was last kept as aimed at ((-1, -1) for none), or null where that is not known.</summary>
    private (int Row, int Column)? aim = (-1, -1);

    /// <summary>Keeps an aim at the cell (or at no cell) when it is not the one kept last.</summary>
    public void NoteAim(Engine engine, (int Row, int Column)? cell)
    {
        var (row, column) = cell ?? (-1, -1);
        if (aim != (row, column))
        {
            Applied(engine, GameCommand.Aim(row, column));
        }
    }

    /// <summary>Keeps the command as applied now: in this frame while it steps, otherwise in the next one.</summary>
    public void Applied(Engine engine, in GameCommand command)
    {
        switch (command.Kind)
        {
            case CommandKind.Aim when aim == (command.A, command.B):
                // Aimed where it is aimed already: nothing for a replay to do.
                return;
            case CommandKind.Aim:
                aim = (command.A, command.B);
                break;
            case CommandKind.Carry:
                aim = null;
                break;
            case CommandKind.Select or CommandKind.Drop or CommandKind.Cancel:
                aim = (-1, -1);
                break;
        }
        var time = engine.Time;
        var recorded = engine.Stepping
            ? new RecordedCommand(time.FrameCount, time.GameTime - time.DeltaTime, command)
            : new RecordedCommand(time.FrameCount + 1, time.GameTime, command);
        lock (gate)
        {
            kept.Add(recorded);
        }
    }

    /// <summary>
    /// Writes into <paramref name="into"/> what it has not written yet: the first line the first time, then the
    /// commands kept since, a line each. For one writer at a time, on any thread.
    /// </summary>
    public void WriteNew(Stream into)
    {
        if (written < 0)
        {
            into.Write(Encoding.UTF8.GetBytes(Start.HeaderLine() + "\n"));
            written = 0;
        }
        int count;
        lock (gate)
        {
            count = kept.Count - written;
            if (taken.Length < count)
            {
                taken = new RecordedCommand[Math.Max(count, taken.Length * 2)];
            }
            kept.CopyTo(written, taken, 0, count);
        }
        for (var i = 0; i < count; i++)
        {
            var n = taken[i].Write(chars);
            chars[n++] = '\n';
            // The line's characters are all ASCII.
            for (var j = 0; j < n; j++)
            {
                bytes[j] = (byte)chars[j];
            }
            into.Write(bytes, 0, n);
        }
        written += count;
    }

    /// <summary>The session as a recording's text: the first line and every command kept so far, a line each.</summary>
    public string Text()
    {
        var text = new StringBuilder(Start.HeaderLine()).Append('\n');
        Span<char> line = stackalloc char[RecordedCommand.MaxChars];
        lock (gate)
        {
            foreach (var recorded in kept)
            {
                text.Append(line[..recorded.Write(line)]).Append('\n');
            }
        }
        return text.ToString();
    }
}
