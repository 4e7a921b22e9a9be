namespace Tessaroo.Platform;

/// <summary>
/// A piece of behaviour on a screen object.
///
/// Lifecycle, enforced by the engine and by <see cref="GameObject"/> (never by components themselves):
/// <list type="number">
/// <item>Wake (<see cref="Awake"/>): once, the first time the object is active in the hierarchy of a loaded
/// screen. Objects active when the screen is built wake, in tree order, before any start step runs.
/// Objects that are inactive at load wake the first time they are shown.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: each time the component becomes active and enabled, or stops being so.
/// OnEnable follows Awake directly.</item>
/// <item>Start (<see cref="Start"/>): once, in the start phase of the first frame in which the component is
/// active and enabled, before its first frame step.</item>
/// <item>Frame step (<see cref="Update"/>): every frame while active and enabled, after the start phase, in tree order.
/// A component that does not override it is not stepped after its first frame (an override never calls the base's).</item>
/// </list>
/// A screen registered as used again (<see cref="Engine.RegisterScreen"/>) is not built anew when it is loaded
/// again: the engine puts it back as it was built (<see cref="Engine.LoadScreenNow"/>). Every component of it,
/// and of every copy of a template made on it, then puts back what it changed since (<see cref="Renew"/>), its
/// object goes back to its built place, flags and transform, and the lifecycle runs again from the start: the
/// component wakes again (when its object is shown, as at a load), is enabled, started and stepped. So that a
/// new wake makes nothing new, what a wake makes once is kept (a field marked <see cref="MadeOnceAttribute"/>).
/// The order of one frame is documented on <see cref="Engine.Step"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    internal bool Woken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledNotified { get; set; }

    /// <summary>The base's empty frame step ran: the component has none of its own, and the engine leaves it out.</summary>
    internal bool StepsNothing { get; private set; }

    /// <summary>Whether the frame step runs; disabling keeps everything else as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            GameObject?.RefreshComponentEnabled(this);
        }
    }

    /// <summary>True while the object is active in the hierarchy and the component enabled.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject is { ActiveInHierarchy: true };

    public Scene Scene => GameObject.Scene;
    public Engine Engine => GameObject.Scene.Engine;
    public FrameTime Time => GameObject.Scene.Engine.Time;

    protected internal virtual void Awake() { }

    /// <summary>
    /// The screen is used again: put every field back to what it held when the screen or the copy was built, but
    /// for what <see cref="Awake"/> makes once and makes again from (its <see cref="MadeOnceAttribute"/> fields).
    /// Runs before the objects go back to their built places; no handler of other components runs meanwhile.
    /// A kind that changes nothing after it is built has none.
    /// </summary>
    protected internal virtual void Renew() { }

    /// <summary>The screen or the copy is built, on a screen used again: remember what <see cref="Renew"/> puts back and only the design sets.</summary>
    protected internal virtual void Built() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update()
    {
        StepsNothing = true;
        GameObject.Scene.TreeChanged();
    }

    /// <summary>Back to the lifecycle's start, enabled or not as built: what the engine does to each component at a renewal.</summary>
    internal void RestartLifecycle(bool enabledAsBuilt)
    {
        Renew();
        enabled = enabledAsBuilt;
        Woken = false;
        Started = false;
        EnabledNotified = false;
        StepsNothing = false;
    }
}

/// <summary>
/// A field that a component's wake makes the first time and only refills at every later wake of a screen used
/// again (a buffer, a lookup): a renewal keeps it, so that a new game makes nothing new.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MadeOnceAttribute : Attribute;
