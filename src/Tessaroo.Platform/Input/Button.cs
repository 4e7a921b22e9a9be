namespace Tessaroo.Platform;

/// <summary>A tap target with a list of listeners, called in the order they were added.</summary>
public sealed class Button : Component, ITapHandler
{
    private readonly List<Action> listeners = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void OnTap()
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}
