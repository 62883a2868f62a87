namespace Astrofall.Engine.Core;

/// <summary>A named recipe for a hierarchy of objects: <see cref="Scene.Instantiate"/> runs it on a
/// fresh root that is not yet awake, so every field is set before any component's Awake.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> m_build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        m_build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => m_build(root);

    public override string ToString() => Name;
}
