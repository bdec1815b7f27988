using Kivora.Engine.Core;

namespace Kivora.Game.App;

/// <summary>
/// A process-wide component that outlives scene loads. The first one created (or the one <see cref="Instance"/> makes
/// when there is none) is kept; any later one destroys its own scene object as it is created.
/// Subclasses that have their own creation step call <c>base.Awake()</c> first.
/// </summary>
public class SingletonDonDestroy<T> : Behaviour where T : Behaviour, new()
{
    private static T _instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly ContextLocal<T> InstanceLocal = new();

    public static T Instance
    {
        get
        {
            if (IsEmpty(_instance))
            {
                var obj = new GameObject(typeof(T).FullName);
                DontDestroyOnLoad(obj);
                // Its creation step runs inside AddComponent, finds no instance and registers this same component.
                _instance = obj.AddComponent<T>();
            }
            return _instance;
        }
        set => _instance = value;
    }

    // A destroyed instance counts as none, so that reading Instance never hands out a dead component.
    private static bool IsEmpty(T instance) => instance == null || instance.IsDestroyed;

    protected override void Awake()
    {
        if (!IsEmpty(_instance))
        {
            if (!ReferenceEquals(_instance, this)) Destroy(GameObject);
            return;
        }
        _instance = GetComponent<T>();
        DontDestroyOnLoad(GameObject);
    }
}
