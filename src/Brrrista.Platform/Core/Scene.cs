namespace Brrrista.Platform.Core;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name) => Name = name;

    /// <summary>The scene's name, its load key.</summary>
    public string Name { get; }

    /// <summary>The root objects in drawing order.</summary>
    public List<SceneObject> Roots => RootList;

    internal void AddRoot(SceneObject o) => RootList.Add(o);

    internal void RemoveRoot(SceneObject o) => RootList.Remove(o);

    public override string ToString() => Name;
}
