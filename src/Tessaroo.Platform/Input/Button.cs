namespace Tessaroo.Platform;

/// <summary>A tap target with a list of listeners, called in the order they were added.</summary>
public sealed class Button : Component, ITapHandler
{
    private readonly List<Action> listeners = [];

    private int builtListeners;

    public void AddListener(Action listener) => listeners.Add(listener);

    protected internal override void Built() => builtListeners = listeners.Count;

    // Those added since it was built are added again when their components start again.
    protected internal override void Renew() => listeners.RemoveRange(builtListeners, listeners.Count - builtListeners);

    public void OnTap()
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}
