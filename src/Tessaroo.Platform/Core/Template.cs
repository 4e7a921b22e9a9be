namespace Tessaroo.Platform;

/// <summary>
/// A named factory that builds a fresh object tree. A "copy of the template" is one call of the factory;
/// the engine never clones objects by reflection. Pools key on the template's identity.
/// </summary>
public sealed class Template(string name, Func<Scene, GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build(Scene scene) => build(scene);

    public override string ToString() => Name;
}
