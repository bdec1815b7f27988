namespace Kivora.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="Core.GameObject"/>.
/// Public fields and fields marked <see cref="SerializeFieldAttribute"/> are what a template copy carries over;
/// everything else starts from the class's own initial values in the copy.
/// </summary>
public abstract class Component
{
    /// <summary>The class's number in <see cref="ComponentClasses"/>, for the type tests of component lookups.</summary>
    internal readonly int ClassIndex;
    internal bool Awoken;
    internal bool IsDestroyedFlag;
    internal bool EnabledSent;

    protected Component() => ClassIndex = ComponentClasses.IndexOf(GetType());

    public GameObject GameObject { get; internal set; }
    public Transform Transform => GameObject?.Transform;
    public string Name => GameObject?.Name;
    public string Tag => GameObject?.Tag;

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed => IsDestroyedFlag || GameObject == null || GameObject.IsDestroyed;

    public bool CompareTag(string tag) => GameObject != null && GameObject.Tag == tag;

    public T GetComponent<T>() where T : class => GameObject?.GetComponent<T>();
    public T GetComponentInChildren<T>() where T : class => GameObject?.GetComponentInChildren<T>();

    /// <summary>Engine components create their back-end state here (bodies, fixtures); runs inside Awake.</summary>
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    /// <summary>Called after a template copy finished, before the copy wakes.</summary>
    internal virtual void AfterClone() { }

    // Unity-style statics so that component code reads naturally.
    public static GameObject Instantiate(GameObject template) => Cloner.Instantiate(template, null, null, null);
    public static GameObject Instantiate(GameObject template, Microsoft.Xna.Framework.Vector3 position, float rotationZ) =>
        Cloner.Instantiate(template, position, rotationZ, null);
    public static GameObject Instantiate(GameObject template, Transform parent) => Cloner.Instantiate(template, null, null, parent);
    public static void Destroy(GameObject obj, float delaySeconds = 0f) => GameEngine.Current?.Destroy(obj, delaySeconds);
    public static void Destroy(Component component) => GameEngine.Current?.Destroy(component);
    public static void DontDestroyOnLoad(GameObject obj) => obj?.MarkDontDestroyOnLoad();
    public static T FindObjectOfType<T>() where T : class => GameEngine.Current?.Queries.FindObjectOfType<T>();
}

/// <summary>Marks a private field as part of what a template copy carries.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of template copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }
