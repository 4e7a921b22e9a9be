using Tessaroo.Platform.Headless;

namespace Tessaroo.Platform.Tests;

/// <summary>A headless engine with one test screen, built by the test, and a journal of what happened in which frame.</summary>
internal sealed class Rig
{
    public const string ScreenName = "Test";

    public HeadlessHost Host { get; } = new();
    public Engine Engine => Host.Engine;
    public List<string> Journal { get; } = [];
    public Scene Scene => Engine.Scene!;

    /// <summary>Loads a screen made by <paramref name="build"/> (objects and components are woken by the load).</summary>
    public Scene Load(Action<Scene> build)
    {
        Engine.RegisterScreen(ScreenName, build);
        Host.Load(ScreenName);
        return Scene;
    }

    public void Step(float dt = 1f / 60f) => Host.Step(dt);

    public void Note(string line) => Journal.Add(line);

    /// <summary>The journal since the last call.</summary>
    public List<string> Take()
    {
        var lines = Journal.ToList();
        Journal.Clear();
        return lines;
    }
}

/// <summary>Writes each lifecycle step into the rig's journal; optional hooks run inside the steps.</summary>
internal sealed class Probe(Rig rig, string tag) : Component
{
    public Action? OnAwake { get; set; }
    public Action? OnStarted { get; set; }
    public Action? OnUpdate { get; set; }
    public Action? OnDisabled { get; set; }

    protected override void Awake()
    {
        rig.Note($"{tag}.Awake");
        OnAwake?.Invoke();
    }

    protected override void OnEnable() => rig.Note($"{tag}.OnEnable");

    protected override void OnDisable()
    {
        rig.Note($"{tag}.OnDisable");
        OnDisabled?.Invoke();
    }

    protected override void Start()
    {
        rig.Note($"{tag}.Start");
        OnStarted?.Invoke();
    }

    protected override void Update()
    {
        rig.Note($"{tag}.Update");
        OnUpdate?.Invoke();
    }
}
