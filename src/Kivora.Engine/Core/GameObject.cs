using System.Runtime.CompilerServices;

namespace Kivora.Engine.Core;

/// <summary>
/// An object of the running scene, or a template when it belongs to no scene.
/// Templates never run: only their copies made by <see cref="Component.Instantiate(GameObject)"/> do.
/// </summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> Components = new(4);
    internal Scene SceneRef;
    internal bool IsDestroyedFlag;
    internal bool DestroyQueued;
    internal bool SurvivesLoads;
    internal bool MadeAsTemplate;

    /// <summary>Creates an object in the active scene, or a template when no scene is running or building.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name ?? "GameObject";
        Transform = new Transform();
        Transform.GameObject = this;
        Components.Add(Transform);
        var engine = GameEngine.Current;
        if (engine != null && !engine.BuildingTemplates && engine.SceneManager.ActiveScene != null)
            engine.SceneManager.ActiveScene.AddRoot(this);
    }

    /// <summary>A template: never part of a scene, copied into one with Instantiate.</summary>
    public static GameObject CreateTemplate(string name)
    {
        var engine = GameEngine.Current;
        bool old = engine != null && engine.BuildingTemplates;
        if (engine != null) engine.BuildingTemplates = true;
        try { return new GameObject(name) { MadeAsTemplate = true }; }
        finally { if (engine != null) engine.BuildingTemplates = old; }
    }

    public string Name { get; set; }

    private string _cloneNameOf, _cloneName;

    /// <summary>"Name(Clone)", made once per name: a template is copied many times.</summary>
    internal string CloneName()
    {
        if (!ReferenceEquals(_cloneNameOf, Name))
        {
            _cloneNameOf = Name;
            _cloneName = Name + "(Clone)";
        }
        return _cloneName;
    }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene => SceneRef;
    public bool IsTemplate => SceneRef == null;
    public bool IsDestroyed => IsDestroyedFlag;
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and part of a running scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (SceneRef == null || IsDestroyedFlag) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var engine = GameEngine.Current;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (engine != null && wasActive != isActive) engine.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>Adds a component; on an active scene object its creation step runs inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type);
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.GameObject = this;
        Components.Add(c);
        if (c is Physics.Collider2D) Transform.HasPhysics = true;
        else if (c is Physics.Rigidbody2D) Transform.HasPhysics = Transform.HasBody = true;
        GameEngine.Current?.OnComponentAdded(c);
    }

    public T GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyedFlag && ComponentKind<T>.Is(c)) return Unsafe.As<T>(c);
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyedFlag && ComponentKind<T>.Is(c)) results.Add(Unsafe.As<T>(c));
        }
    }

    /// <summary>The first component of a type on this object or any descendant, depth first, inactive ones included.</summary>
    public T GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results);
    }

    internal void MarkDontDestroyOnLoad()
    {
        var root = Transform.Root.GameObject;
        root.SurvivesLoads = true;
        // Made before the first scene load (a service created at start-up): it joins the surviving objects now
        // instead of staying a template that never runs.
        var engine = GameEngine.Current;
        if (root.SceneRef == null && !root.MadeAsTemplate && engine != null && !engine.BuildingTemplates && engine.SceneManager.ActiveScene == null)
            engine.AdoptPersistent(root);
    }

    // Scene queries, as the game code expects them.
    public static GameObject Find(string name) => GameEngine.Current?.Queries.FindByName(name);
    public static GameObject FindWithTag(string tag) => GameEngine.Current?.Queries.FindFirstWithTag(tag);
    public static GameObject FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameEngine.Current?.Queries.FindAllWithTag(tag) ?? Array.Empty<GameObject>();

    public override string ToString() => Name;
}
