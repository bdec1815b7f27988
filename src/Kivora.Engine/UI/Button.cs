using System.Reflection;
using Kivora.Engine.Core;

namespace Kivora.Engine.UI;

/// <summary>
/// A press-and-release on the widget calls its bound operations: a public method with no argument or one int
/// on a target component (bindings are scene data, carried by template copies), then any code listeners.
/// </summary>
public sealed class Button : Behaviour
{
    public bool interactable = true;
    public Component[] targets = Array.Empty<Component>();
    public string[] methods = Array.Empty<string>();
    public int[] arguments = Array.Empty<int>();
    public bool[] hasArgument = Array.Empty<bool>();

    /// <summary>Tint of the widget's graphic while pressed, so a press can be seen.</summary>
    public float pressedDarken = 0.8f;

    private readonly List<Action> _listeners = new();
    public bool IsPressed { get; internal set; }

    /// <summary>Binds a public method by name, as the scene editor would.</summary>
    public void Bind(Component target, string method) => AddBinding(target, method, 0, false);

    public void Bind(Component target, string method, int argument) => AddBinding(target, method, argument, true);

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    private void AddBinding(Component target, string method, int arg, bool has)
    {
        int n = targets.Length;
        Array.Resize(ref targets, n + 1);
        Array.Resize(ref methods, n + 1);
        Array.Resize(ref arguments, n + 1);
        Array.Resize(ref hasArgument, n + 1);
        targets[n] = target;
        methods[n] = method;
        arguments[n] = arg;
        hasArgument[n] = has;
    }

    /// <summary>What a click does; the event system calls this, and so may a test or the bot's own checks.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target == null || target.IsDestroyed) { Log.Warn("button '" + Name + "': bound target is gone"); continue; }
            var m = Find(target.GetType(), methods[i], hasArgument[i]);
            if (m == null) { Log.Warn("button '" + Name + "': " + target.GetType().Name + " has no public " + methods[i]); continue; }
            try { m.Invoke(target, hasArgument[i] ? new object[] { arguments[i] } : null); }
            catch (TargetInvocationException e) { GameEngine.Current?.ReportException("button '" + Name + "' → " + methods[i], e.InnerException ?? e); }
        }
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { GameEngine.Current?.ReportException("button '" + Name + "' listener", e); }
        }
    }

    private static readonly Dictionary<(Type, string, bool), MethodInfo> Cache = new();

    private static MethodInfo Find(Type type, string name, bool withInt)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, withInt), out var m)) return m;
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, withInt ? new[] { typeof(int) } : Type.EmptyTypes, null);
            Cache[(type, name, withInt)] = m;
            return m;
        }
    }
}
