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
        for (int s = 0; s < QuerySceneCount; s++)
        {
            var scene = QueryScene(s);
            if (scene == null) continue;
            for (int i = 0; i < scene.Roots.Count; i++) CollectTagged(scene.Roots[i], tag, results);
        }
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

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
        if (obj.IsDestroyedFlag) return;
        results.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectAll(children[i].GameObject, results);
    }

    public IReadOnlyList<GameObject> PersistentRoots => _scenes.PersistentScene.Roots;
}
