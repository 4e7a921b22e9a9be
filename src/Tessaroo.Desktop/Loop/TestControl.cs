using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Diagnostics;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Loop;

/// <summary>
/// Lets a test drive a run through standard input, one command a line, each answered on standard output by
/// the frame that carried it out:
/// "state" answers one line "state {json}" with the frame's number, the screen's size, the scale the pictures on
/// the GPU were made at and the font's height, whether the sound device is open, whether the application is
/// paused (its window out of focus or minimised), and the game's state;
/// "screenshot FILE" draws the next frame whole, saves it and answers "screenshot ok" or "screenshot failed";
/// "hold" stops the game's clock from the next frame on (the frames go on being shown, nothing in them moves) and
/// "go" starts it again, answered "hold ok" and "go ok"; "crash", in a run with --test-crash frame, is the moment
/// that crash comes (after the play the test wanted); "quit" makes this frame the last. The end of the input
/// is a quit too, so a run never outlives its test.
/// </summary>
internal sealed class TestControl
{
    private readonly ConcurrentQueue<string> commands = new();
    private readonly TextWriter output;
    private readonly ILog log;

    public TestControl(TextWriter output, ILog log)
    {
        this.output = output;
        this.log = log;
    }

    /// <summary>A control fed by this process's standard input, read on a thread of its own.</summary>
    public static TestControl FromStandardInput(ILog log)
    {
        var control = new TestControl(Console.Out, log);
        var reader = new Thread(() => control.Read(Console.In)) { IsBackground = true, Name = "test control" };
        reader.Start();
        return control;
    }

    /// <summary>True once a quit was asked for (or the input ended).</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>True once a test said "crash".</summary>
    public bool CrashAsked { get; private set; }

    /// <summary>True from a "hold" until a "go": the game is not stepped.</summary>
    public bool Held { get; private set; }

    /// <summary>Where this frame is to be saved, if a screenshot was asked for.</summary>
    public string? Capture { get; private set; }

    /// <summary>Queues every line until the input ends, then a quit.</summary>
    public void Read(TextReader input)
    {
        for (var line = input.ReadLine(); line is not null; line = input.ReadLine())
        {
            commands.Enqueue(line.Trim());
        }
        commands.Enqueue("quit");
    }

    /// <summary>
    /// After the frame's step: carries out the commands that have come, in order. A screenshot holds back the
    /// commands after it until its frame has been saved, so a "state" sent after it describes a later frame.
    /// </summary>
    public void AfterStep(Engine engine, int frame, ArtInUse made)
    {
        while (!QuitAsked && Capture is null && commands.TryDequeue(out var command))
        {
            if (command == "state")
            {
                Answer("state " + State(engine, frame, made));
            }
            else if (command == "quit")
            {
                QuitAsked = true;
            }
            else if (command == "crash")
            {
                CrashAsked = true;
            }
            else if (command is "hold" or "go")
            {
                Held = command == "hold";
                Answer(command + " ok");
            }
            else if (command.StartsWith("screenshot ", StringComparison.Ordinal) && command.Length > "screenshot ".Length)
            {
                AskScreenshot(command["screenshot ".Length..].Trim());
            }
            else
            {
                Answer($"unknown command: {command}");
            }
        }
    }

    /// <summary>A screenshot with the rules of the command line's: a .png file in a folder that exists; else one line and a failure.</summary>
    private void AskScreenshot(string asked)
    {
        string? path = null;
        string? why;
        try
        {
            path = Path.GetFullPath(asked);
            why = Screenshot.Refusal(path);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            why = "it is not a usable file name";
        }
        if (why is null)
        {
            Capture = path;
            return;
        }
        log.Error($"The screenshot {asked} cannot be written: {why}.");
        Answer("screenshot failed");
    }

    /// <summary>After the frame was shown: answers the screenshot it carried, if any.</summary>
    public void CaptureSaved(bool saved)
    {
        if (Capture is not null)
        {
            Answer(saved ? "screenshot ok" : "screenshot failed");
            Capture = null;
        }
    }

    private static string State(Engine engine, int frame, ArtInUse made)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteStartArray("screen");
            w.WriteNumberValue(engine.ScreenWidth);
            w.WriteNumberValue(engine.ScreenHeight);
            w.WriteEndArray();
            w.WriteString("art", made.Art.ToString());
            w.WriteNumber("fontSize", made.FontSize);
            w.WriteBoolean("soundOpen", engine.Audio is Audio.AudioWhenReady { IsOpen: true });
            w.WriteBoolean("appPaused", engine.ApplicationPaused);
            w.WriteStartObject("streams");
            foreach (var (source, paused) in (engine.Audio as Audio.AudioWhenReady)?.Streams ?? [])
            {
                w.WriteString(source, paused ? "paused" : "playing");
            }
            w.WriteEndObject();
            w.WritePropertyName("game");
            w.WriteRawValue(StateDump.ToJson(engine, indented: false));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Answer(string line)
    {
        output.WriteLine(line);
        output.Flush();
    }
}
