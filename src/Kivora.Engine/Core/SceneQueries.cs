/*
 * Answers lookups by name, tag or component type by walking object trees from each scene's roots,
 * parent before children and siblings in list order. Each public search loops over the scenes and
 * hands every root to a private recursive helper; searches for one object stop at the first match.
 * Nothing is cached, so a search costs time in proportion to the objects it visits. CompareOrder
 * works out the same order for two given objects without listing the rest.
 */
namespace Kivora.Engine.Core;

/// <summary>
/// Finds live objects in the active scene, then the persistent one. Indexed loops over the two scenes, not an
/// iterator: game code calls these every frame.
/// </summary>
public sealed class SceneQueries
{
    private const int QuerySceneCount = 2;

    private readonly SceneManager _scenes;

    public SceneQueries(SceneManager scenes)
    {
        _scenes = scenes;
    }

    /// <summary>
    /// The active scene is null until a first load sets it, which is why the loops skip a null
    /// scene and still search the persistent one.
    /// </summary>
    private Scene QueryScene(int i) => i == 0 ? _scenes.ActiveScene : _scenes.PersistentScene;

    public GameObject FindByName(string name)
    {
        for (int s = 0; s < QuerySceneCount; s++)
        {
            var scene = QueryScene(s);
            if (scene == null) continue;
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                var found = FindIn(scene.Roots[i], name);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static GameObject FindIn(GameObject obj, string name)
    {
        // Returning here prunes the whole subtree: an active child under an inactive parent is not
        // found, though its own flag is set.
        if (obj.IsDestroyedFlag || !obj.ActiveSelf) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Active objects with a tag, in hierarchy order (stable from frame to frame).</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        // Matches are added after whatever the list already holds; a caller that reuses a list
        // clears it first.
        for (int s = 0; s < QuerySceneCount; s++)
        {
            var scene = QueryScene(s);
            if (scene == null) continue;
            for (int i = 0; i < scene.Roots.Count; i++) CollectTagged(scene.Roots[i], tag, results);
        }
    }

    /// <summary>
    /// Allocates a list and an array on each call; the overload that fills a caller's list avoids
    /// both.
    /// </summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>
    /// Gives the object that FindAllWithTag would add first, without visiting the rest, or null
    /// when nothing matches.
    /// </summary>
    public GameObject FindFirstWithTag(string tag)
    {
        for (int s = 0; s < QuerySceneCount; s++)
        {
            var scene = QueryScene(s);
            if (scene == null) continue;
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                var found = FirstTagged(scene.Roots[i], tag);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static GameObject FirstTagged(GameObject obj, string tag)
    {
        if (obj.IsDestroyedFlag || !obj.ActiveSelf) return null;
        if (obj.Tag == tag) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FirstTagged(children[i].GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTagged(GameObject obj, string tag, List<GameObject> results)
    {
        if (obj.IsDestroyedFlag || !obj.ActiveSelf) return;
        // A match does not end the descent, so a tagged child of a tagged parent is added too,
        // right after the parent if it is the first child.
        if (obj.Tag == tag) results.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectTagged(children[i].GameObject, tag, results);
    }

    public T FindObjectOfType<T>() where T : class
    {
        for (int s = 0; s < QuerySceneCount; s++)
        {
            var scene = QueryScene(s);
            if (scene == null) continue;
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                var f = FindComponentIn<T>(scene.Roots[i]);
                if (f != null) return f;
            }
        }
        return null;
    }

    /// <summary>
    /// Tests the object's own components before its children, so a parent's component wins over a
    /// descendant's.
    /// </summary>
    private static T FindComponentIn<T>(GameObject obj) where T : class
    {
        if (obj.IsDestroyedFlag || !obj.ActiveSelf) return null;
        var own = obj.GetComponent<T>();
        if (own != null) return own;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindComponentIn<T>(children[i].GameObject);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live object of the active and persistent scenes, depth first (tests, renderers, reports).</summary>
    public void CollectObjects(List<GameObject> results)
    {
        for (int s = 0; s < QuerySceneCount; s++)
        {
            var scene = QueryScene(s);
            if (scene == null) continue;
            for (int i = 0; i < scene.Roots.Count; i++) CollectAll(scene.Roots[i], results);
        }
    }

    private static void CollectAll(GameObject obj, List<GameObject> results)
    {
        // Only destroyed objects are pruned. ActiveSelf is not tested, so inactive objects and
        // their children are listed, unlike in the searches by name, tag or type.
        if (obj.IsDestroyedFlag) return;
        results.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectAll(children[i].GameObject, results);
    }

    /// <summary>
    /// Exposes the scene's own list, not a copy, so later loads and re-parenting show through it.
    /// </summary>
    public IReadOnlyList<GameObject> PersistentRoots => _scenes.PersistentScene.Roots;

    /// <summary>True for an object of the active or the persistent scene (the scenes these queries search).</summary>
    internal bool InQueryScene(GameObject obj) =>
        obj.SceneRef != null && (obj.SceneRef == _scenes.ActiveScene || obj.SceneRef == _scenes.PersistentScene);

    /// <summary>
    /// Compares two objects of the query scenes in the order <see cref="CollectObjects"/> lists them: the active
    /// scene first, then depth first, a parent before its children, siblings in order.
    /// </summary>
    internal int CompareOrder(GameObject a, GameObject b)
    {
        if (a == b) return 0;
        // Any scene other than the active one ranks as 1, so the result has meaning only for
        // objects that pass InQueryScene.
        int sceneA = a.SceneRef == _scenes.ActiveScene ? 0 : 1, sceneB = b.SceneRef == _scenes.ActiveScene ? 0 : 1;
        if (sceneA != sceneB) return sceneA.CompareTo(sceneB);
        int depthA = Depth(a.Transform), depthB = Depth(b.Transform);
        Transform ta = a.Transform, tb = b.Transform;
        // Lifts the deeper transform to the other's level; at most one of the two loops runs. With
        // depths 3 and 1, ta climbs two parents and tb stays.
        for (int d = depthA; d > depthB; d--) ta = ta.Parent;
        for (int d = depthB; d > depthA; d--) tb = tb.Parent;
        // One is the other's ancestor: the ancestor comes first.
        if (ta == tb) return depthA.CompareTo(depthB);
        // Both are at equal depth, so they climb in step until they are siblings. In separate
        // trees both parents become null together, which also ends the loop.
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent;
            tb = tb.Parent;
        }
        if (ta.Parent != null) return ta.Parent.Children.IndexOf(ta).CompareTo(ta.Parent.Children.IndexOf(tb));
        // No shared parent means two different roots. The scene ranks were equal, so a's root list
        // serves for both.
        var roots = a.SceneRef.Roots;
        return roots.IndexOf(ta.GameObject).CompareTo(roots.IndexOf(tb.GameObject));
    }

    /// <summary>
    /// Counts the ancestors: a root has depth 0, its grandchild 2.
    /// </summary>
    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
