using Tessaroo.Platform;

namespace Tessaroo.Commands;

/// <summary>
/// A recording played back: at the start of each frame, before its pointer events, the commands that came in
/// that frame are applied, in order, through <see cref="GameCommands.Apply"/>; and each frame lasts what the
/// recorded frames lasted, spread evenly between two commands' times, so that every command finds the game
/// as far on as it was. A host steps with <see cref="FrameSeconds"/>.
/// </summary>
public sealed class CommandReplay : IFrameHook
{
    private readonly Engine engine;
    private readonly IReadOnlyList<RecordedCommand> commands;
    private int next;

    private CommandReplay(Engine engine, Recording recording)
    {
        this.engine = engine;
        commands = recording.Commands;
    }

    /// <summary>Plays <paramref name="recording"/> on the engine from its next frame on.</summary>
    public static CommandReplay Start(Engine engine, Recording recording)
    {
        var replay = new CommandReplay(engine, recording);
        engine.AddFrameHook(replay);
        engine.SetService(replay);
        return replay;
    }

    /// <summary>Whether every command has been applied.</summary>
    public bool Done => next >= commands.Count;

    /// <summary>The commands applied so far.</summary>
    public int Applied => next;

    /// <summary>The frame of the last command, after which the game goes on by itself.</summary>
    public int LastFrame => commands.Count == 0 ? 0 : commands[^1].Frame;

    public void BeforeFrame()
    {
        var frame = engine.Time.FrameCount;
        while (next < commands.Count && commands[next].Frame <= frame)
        {
            GameCommands.Apply(commands[next].Command);
            next++;
            if (next == commands.Count)
            {
                engine.Log.Info($"The recording has been played to its end: {commands.Count} commands, the last in frame {frame}.");
            }
        }
    }

    /// <summary>
    /// How long the next frame lasts: the time up to the next command's frame shared by the frames before it,
    /// or <paramref name="usual"/> once every command is applied. A share within a rounding of
    /// <paramref name="usual"/> is <paramref name="usual"/>, so a recording made at a steady pace replays at it exactly.
    /// </summary>
    public float FrameSeconds(float usual)
    {
        var time = engine.Time;
        var frame = time.FrameCount + 1;
        for (var i = next; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Frame > frame)
            {
                // Frames frame .. c.Frame - 1 are stepped before the command's frame begins at c.Time.
                var share = (c.Time - time.GameTime) / (c.Frame - frame);
                var seconds = Math.Clamp(share, 0f, MaxFrameSeconds);
                return MathF.Abs(seconds - usual) < usual * 1e-3f ? usual : seconds;
            }
        }
        return usual;
    }

    /// <summary>The longest frame a host steps.</summary>
    public const float MaxFrameSeconds = 0.1f;
}
