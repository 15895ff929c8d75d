namespace Quorvale.Engine.Core;

/// <summary>
/// A named recipe for an object tree, the code form of an editor's object template.
/// <see cref="Build"/> receives a fresh, not yet live root named after the template and
/// adds components and children; the tree wakes only once the build returns, so wake
/// hooks see the whole tree.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<SceneObject> Build { get; }

    public override string ToString() => Name;
}
