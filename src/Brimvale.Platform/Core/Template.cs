namespace Brimvale.Platform;

/// <summary>A named factory that builds an object tree under a fresh root; see <see cref="Engine.Instantiate"/>.</summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    internal void Build(SceneObject root) => build(root);
}
