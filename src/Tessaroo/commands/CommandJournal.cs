using System.Text;
using Tessaroo.Platform;

namespace Tessaroo.Commands;

/// <summary>
/// The commands of a session as they are applied, each with the frame it came in: kept in memory for a crash
/// report, and written a line at a time, each line handed to the file at once, where the session is recorded.
/// Registered on the engine by the host; without it nothing is kept. Keeping a command makes no garbage
/// (the memory grows by doubling, seldom).
/// </summary>
public sealed class CommandJournal
{
    private readonly object gate = new();
    private readonly List<RecordedCommand> kept = new(4096);
    private readonly Stream? sink;
    private readonly char[] chars = new char[RecordedCommand.MaxChars + 1];
    private readonly byte[] bytes = new byte[RecordedCommand.MaxChars + 1];

    /// <summary>A journal of the session begun at <paramref name="start"/>; each line goes to <paramref name="sink"/> too, if there is one.</summary>
    public CommandJournal(RecordingStart start, Stream? sink = null)
    {
        Start = start;
        this.sink = sink;
        if (sink is not null)
        {
            var header = Encoding.UTF8.GetBytes(start.HeaderLine() + "\n");
            sink.Write(header);
            sink.Flush();
        }
    }

    public RecordingStart Start { get; }

    /// <summary>True once a line could not be written: the recording stops there, the game goes on.</summary>
    public bool WriteFailed { get; private set; }

    /// <summary>Said once, when a line could not be written.</summary>
    public string? WriteProblem { get; private set; }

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
        if (sink is not null && !WriteFailed)
        {
            WriteLine(recorded);
        }
    }

    private void WriteLine(in RecordedCommand recorded)
    {
        var n = recorded.Write(chars);
        chars[n++] = '\n';
        // The line's characters are all ASCII.
        for (var i = 0; i < n; i++)
        {
            bytes[i] = (byte)chars[i];
        }
        try
        {
            sink!.Write(bytes, 0, n);
            sink.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            WriteFailed = true;
            WriteProblem = e.Message;
        }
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
