namespace Tessaroo.Desktop.Loop;

/// <summary>Work done once the frame loop ends, however it ends (the close button, the last frame, a fault).</summary>
internal sealed class ExitWork
{
    private readonly List<Action> steps = [];

    /// <summary>Adds a step; steps run in the order added.</summary>
    public void Add(Action step) => steps.Add(step);

    /// <summary>Runs every step in order; a step that throws does not keep the later ones from running.</summary>
    public void Run() => RunFrom(0);

    private void RunFrom(int index)
    {
        if (index == steps.Count)
        {
            return;
        }
        try
        {
            steps[index]();
        }
        finally
        {
            RunFrom(index + 1);
        }
    }
}
