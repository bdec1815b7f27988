/*
 * Keeps the ordered list of a scene's parentless objects. AddRoot also points the object at this
 * scene, while RemoveRoot leaves that reference for the caller to change.
 */
namespace Kivora.Engine.Core;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new(64);

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int RootCount => Roots.Count;

    /// <summary>
    /// Appends without clearing the caller's list.
    /// </summary>
    public void GetRootObjects(List<GameObject> results) => results.AddRange(Roots);

    internal void AddRoot(GameObject obj)
    {
        obj.SceneRef = this;
        Roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => Roots.Remove(obj);

    /// <summary>
    /// Appends only after a successful removal, so a non-root is never added.
    /// </summary>
    internal void MoveRootToEnd(GameObject obj)
    {
        if (Roots.Remove(obj)) Roots.Add(obj);
    }

    public override string ToString() => Name;
}
