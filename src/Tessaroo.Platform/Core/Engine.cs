using System.Runtime.CompilerServices;

namespace Tessaroo.Platform;

/// <summary>What the engine is given by its host (the desktop program or the headless test host).</summary>
public sealed class EngineServices
{
    public required ILog Log { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required IPreferenceStore Prefs { get; init; }
    public required IRealClock Clock { get; init; }
    public required ISystemServices System { get; init; }
    public IRandomSource Random { get; set; } = new SharedRandom();
}

/// <summary>
/// The engine: a registry of screens, the one loaded screen, the clocks, pointer input and the services.
/// An engine is driven from one thread at a time; that thread knows it as <see cref="Current"/>, so several
/// engines may run side by side on threads of their own.
/// </summary>
public sealed class Engine
{
    [ThreadStatic]
    private static Engine? current;

    private readonly Dictionary<string, (Action<Scene> Build, bool Reused)> screens = new(StringComparer.Ordinal);
    /// <summary>
    /// What the lists of a frame's walks hold from the start (a screen of a few hundred objects fits), so that
    /// a frame allocates nothing when the screen first grows.
    /// </summary>
    internal const int ListCapacity = 1024;

    private readonly List<GameObject> walk = new(ListCapacity);
    private readonly List<Component> due = new(ListCapacity);
    private readonly List<Component> updates = new(ListCapacity);
    private Scene? updatesScene;
    private int updatesVersion;
    private readonly List<RowLayout> layouts = [];
    private readonly List<IFrameHook> frameHooks = [];
    private readonly List<GameObject> pauseWalk = new(ListCapacity);
    private string? requestedLoad;

    public Engine(EngineServices services, FrameTime? time = null)
    {
        Services = services;
        Time = time ?? new FrameTime();
        Pointer = new PointerInput(this);
        for (var i = 0; i < SpareListsAtStart; i++)
        {
            SpareLists.Push(new List<GameObject>(256));
        }
    }

    /// <summary>Scratch lists made up front, one for each level of a nested walk (hiding a parent hides its children).</summary>
    private const int SpareListsAtStart = 8;

    /// <summary>Scratch lists for walks that run handlers, shared by every screen this engine loads.</summary>
    internal Stack<List<GameObject>> SpareLists { get; } = new(SpareListsAtStart);

    public EngineServices Services { get; }
    public ILog Log => Services.Log;
    public IAudioBackend Audio => Services.Audio;
    public IPreferenceStore Prefs => Services.Prefs;
    public IRandomSource Random => Services.Random;
    public ISystemServices System => Services.System;
    public FrameTime Time { get; }
    public PointerInput Pointer { get; }
    public Scene? Scene { get; private set; }

    /// <summary>Size of the screen the game is shown on, in pixels (the letterboxed 9:16 area on the desktop).</summary>
    public int ScreenWidth { get; set; } = (int)DesignScreen.Width;
    public int ScreenHeight { get; set; } = (int)DesignScreen.Height;

    /// <summary>How many screen loads have happened (tests watch it for reloads).</summary>
    public int LoadCount { get; private set; }

    private static int serviceKinds;
    private object?[] extensions = [];

    /// <summary>Registers a service of the game's own (analytics, advertising, configuration) for its controllers.</summary>
    public void SetService<T>(T service) where T : class
    {
        var slot = ServiceSlot<T>.Index;
        if (slot >= extensions.Length)
        {
            Array.Resize(ref extensions, slot + 1);
        }
        extensions[slot] = service;
    }

    /// <summary>A service registered with <see cref="SetService{T}"/>, or null (read every frame, so no look-up by type).</summary>
    public T? GetService<T>() where T : class
    {
        var slot = ServiceSlot<T>.Index;
        return slot < extensions.Length ? (T?)extensions[slot] : null;
    }

    /// <summary>The place of each kind of service in every engine's table, given out as kinds are first used.</summary>
    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref serviceKinds) - 1;
    }

    /// <summary>
    /// Adds work of a service that must run on the frame loop once a frame, before the frame's pointer events
    /// (a service delivering its callbacks on the frame-loop thread). Hooks outlive screen loads.
    /// </summary>
    public void AddFrameHook(IFrameHook hook) => frameHooks.Add(hook);

    /// <summary>Whether the host has the application paused (window minimised or out of focus).</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>
    /// The host tells that the application was paused or resumed; on a change every shown component of the
    /// loaded screen that handles it hears of it, in tree order. Call between frames, on the frame-loop thread.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        RunOnThisThread();
        if (ApplicationPaused == paused)
        {
            return;
        }
        ApplicationPaused = paused;
        if (Scene is not { IsLoaded: true } scene)
        {
            return;
        }
        scene.VisitShown(pauseWalk);
        foreach (var go in pauseWalk)
        {
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IApplicationPauseHandler handler && comps[i].IsActiveAndEnabled)
                {
                    handler.OnApplicationPause(paused);
                }
            }
        }
        pauseWalk.Clear();
    }

    /// <summary>
    /// The engine running on this thread: the last one to load a screen, step a frame or hear of a pause on it,
    /// or to be taken over by it (<see cref="RunOnThisThread"/>). The game's
    /// controllers are found through its loaded screen (<see cref="Scene.Running"/>); on a thread that runs no
    /// engine, asking is an error.
    /// </summary>
    public static Engine Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => current ?? NoEngine();
    }

    private static Engine NoEngine() => throw new InvalidOperationException(
        "No engine runs on this thread: the screen's controllers are there only for the thread that loads and steps it.");

    /// <summary>
    /// Makes this the engine running on the calling thread (the one place that says so). Loading, stepping and
    /// pausing do it themselves; a host that built the engine on another thread calls it where it takes over.
    /// </summary>
    public void RunOnThisThread() => current = this;

    /// <summary>
    /// Registers a screen by the code that builds it. A screen <paramref name="reused"/> is built once: loaded
    /// again while it is the loaded one, it is put back as it was built instead (see <see cref="LoadScreenNow"/>).
    /// </summary>
    public void RegisterScreen(string name, Action<Scene> build, bool reused = false) => screens[name] = (build, reused);

    /// <summary>Asks for a screen load at the end of the current frame.</summary>
    public void LoadScreen(string name) => requestedLoad = name;

    /// <summary>
    /// Loads a screen now: the old one is discarded with all its objects, routines and delayed calls. A screen
    /// registered as reused that is loaded already is instead put back as it was built, with the same objects:
    /// every component puts back what it changed (<see cref="Component.Renew"/>), every object its built place,
    /// flags and transform, every copy of a template made on it goes hidden to the top level for its pool; its
    /// routines and delayed calls are dropped, and it wakes as a load wakes it.
    /// </summary>
    public void LoadScreenNow(string name)
    {
        if (!screens.TryGetValue(name, out var screen))
        {
            throw new ArgumentException($"No screen named {name}", nameof(name));
        }
        RunOnThisThread();
        Pointer.ResetGesture();
        if (screen.Reused && Scene is { Reused: true } loaded && loaded.Name == name)
        {
            loaded.Renew();
            LoadCount++;
            RunLayouts();
            return;
        }
        if (Scene is not null)
        {
            Scene.IsLoaded = false;
            Scene.Scheduler.Clear();
        }
        layouts.Clear();
        var scene = new Scene(this, name, Scene);
        Scene = scene;
        screen.Build(scene);
        if (screen.Reused)
        {
            scene.KeepAsBuilt();
        }
        LoadCount++;
        scene.Awaken();
        RunLayouts();
    }

    internal void RegisterLayout(RowLayout layout) => layouts.Add(layout);

    /// <summary>
    /// One frame, on the thread that then runs this engine (<see cref="Current"/>), in this order:
    /// 1. the clocks advance by <paramref name="dt"/>, then the frame hooks run;
    /// 2. the pointer events that arrived since the last frame are routed;
    /// 3. start steps of components that are shown and not yet started, in tree order;
    /// 4. frame steps of shown, enabled, started components, in tree order;
    /// 5. routines and delayed calls that are due (never those scheduled in this same frame);
    /// 6. routines waiting for the end of the frame;
    /// 7. row layouts whose children changed;
    /// 8. a requested screen load.
    /// </summary>
    public void Step(float dt)
    {
        RunOnThisThread();
        Stepping = true;
        try
        {
            StepFrame(dt);
        }
        finally
        {
            Stepping = false;
        }
    }

    /// <summary>True while <see cref="Step"/> runs: what is done now belongs to this frame, otherwise to the next one.</summary>
    public bool Stepping { get; private set; }

    private void StepFrame(float dt)
    {
        Time.Advance(dt, Services.Clock.SecondsSinceStartup);
        for (var i = 0; i < frameHooks.Count; i++)
        {
            frameHooks[i].BeforeFrame();
        }

        var scene = Scene;
        if (scene is not null)
        {
            Pointer.Route();
            if (scene.IsLoaded)
            {
                RunStarts(scene);
            }
            if (scene.IsLoaded)
            {
                RunUpdates(scene);
            }
            if (scene.IsLoaded)
            {
                scene.Scheduler.RunDue();
            }
            if (scene.IsLoaded)
            {
                scene.Scheduler.RunEndOfFrame();
            }
            RunLayouts();
        }

        if (requestedLoad is not null)
        {
            var name = requestedLoad;
            requestedLoad = null;
            LoadScreenNow(name);
        }
    }

    private void RunStarts(Scene scene)
    {
        // Nothing was woken, enabled or shown since the last walk: no component can be due to start.
        if (!scene.StartsPending)
        {
            return;
        }
        scene.StartsPending = false;
        scene.VisitShown(walk);
        due.Clear();
        foreach (var go in walk)
        {
            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Started && c.Enabled && c.Woken)
                {
                    due.Add(c);
                }
            }
        }
        foreach (var c in due)
        {
            if (!c.Started && c.IsActiveAndEnabled)
            {
                c.Started = true;
                scene.TreeChanged();
                c.Start();
                if (!scene.IsLoaded)
                {
                    return;
                }
            }
        }
    }

    private void RunUpdates(Scene scene)
    {
        // The list of a frame whose tree was left as it stood would be the same again.
        if (scene != updatesScene || scene.TreeVersion != updatesVersion)
        {
            CollectUpdates(scene);
        }
        foreach (var c in updates)
        {
            if (c.IsActiveAndEnabled)
            {
                c.Update();
                if (!scene.IsLoaded)
                {
                    return;
                }
            }
        }
    }

    /// <summary>The started, enabled components of the shown objects that have a frame step, in tree order.</summary>
    private void CollectUpdates(Scene scene)
    {
        scene.VisitShown(walk);
        updates.Clear();
        foreach (var go in walk)
        {
            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Started && c.Enabled && !c.StepsNothing)
                {
                    updates.Add(c);
                }
            }
        }
        walk.Clear();
        updatesScene = scene;
        updatesVersion = scene.TreeVersion;
    }

    private void RunLayouts()
    {
        for (var i = 0; i < layouts.Count; i++)
        {
            layouts[i].LayoutIfDirty();
        }
    }
}

/// <summary>Work a service does on the frame loop once a frame (see <see cref="Engine.AddFrameHook"/>).</summary>
public interface IFrameHook
{
    void BeforeFrame();
}

/// <summary>A component that hears when the application is paused or resumed.</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}
