using System.Linq.Expressions;
using System.Reflection;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Core;

/// <summary>
/// Copies a template (or a scene object) with its whole hierarchy. Carried fields are the public ones and
/// those marked <see cref="SerializeFieldAttribute"/>. References to objects and components inside the copied
/// hierarchy point into the copy; references outside stay as they are. The copy's root is named "name(Clone)".
/// Field copiers are compiled once per type, so a copy costs little beyond the objects it creates.
/// </summary>
public static class Cloner
{
    private static readonly Dictionary<Type, Action<object, object, Dictionary<object, object>>> Copiers = new();
    private static readonly Stack<Dictionary<object, object>> MapPool = new();
    private static readonly Stack<List<Component>> ListPool = new();

    public static GameObject Instantiate(GameObject template, Vector3? position, float? rotationZ, Transform parent)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "Instantiate needs a template");
        if (template.IsDestroyed) throw new InvalidOperationException("cannot copy destroyed object '" + template.Name + "'");
        var engine = GameEngine.Current;
        var map = MapPool.Count > 0 ? MapPool.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = ListPool.Count > 0 ? ListPool.Pop() : new List<Component>(32);
        GameObject root;
        bool oldBuilding = engine != null && engine.BuildingTemplates;
        if (engine != null) engine.BuildingTemplates = true;
        try
        {
            root = CloneTree(template, map, pairs);
            root.Name = template.Name + "(Clone)";
            // pairs holds source, copy, source, copy ...
            for (int i = 0; i < pairs.Count; i += 2)
                CopierFor(pairs[i].GetType())(pairs[i], pairs[i + 1], map);
            for (int i = 1; i < pairs.Count; i += 2) pairs[i].AfterClone();
        }
        finally
        {
            if (engine != null) engine.BuildingTemplates = oldBuilding;
            map.Clear();
            MapPool.Push(map);
            pairs.Clear();
            ListPool.Push(pairs);
        }

        var t = root.Transform;
        if (parent != null)
        {
            parent.AttachChildUnchecked(t);
            if (position.HasValue) t.Position = position.Value;
            if (rotationZ.HasValue) t.Rotation = rotationZ.Value;
        }
        else
        {
            // A template keeps its own pose; a copy of a scene object starts where the original is.
            t.LocalPosition = position ?? template.Transform.Position;
            t.LocalRotation = rotationZ ?? template.Transform.Rotation;
            if (template.Transform.Parent != null) t.LocalScale = template.Transform.LossyScale;
        }

        var scene = parent != null ? parent.GameObject.SceneRef : engine?.SceneManager.ActiveScene;
        if (scene != null)
        {
            if (parent == null) scene.AddRoot(root);
            t.SetSceneRecursive(scene);
            t.MarkMoved();
            engine.OnEnteredScene(root);
        }
        return root;
    }

    private static GameObject CloneTree(GameObject src, Dictionary<object, object> map, List<Component> pairs)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalFrom(src.Transform);
        var comps = src.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyedFlag) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType());
            dst.AttachComponent(copy);
            map[c] = copy;
            pairs.Add(c);
            pairs.Add(copy);
        }
        var children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childCopy = CloneTree(children[i].GameObject, map, pairs);
            dst.Transform.AttachChildUnchecked(childCopy.Transform);
        }
        return dst;
    }

    private static Action<object, object, Dictionary<object, object>> CopierFor(Type type)
    {
        lock (Copiers)
        {
            if (Copiers.TryGetValue(type, out var copier)) return copier;
            copier = BuildCopier(type);
            Copiers[type] = copier;
            return copier;
        }
    }

    private static Action<object, object, Dictionary<object, object>> BuildCopier(Type type)
    {
        var srcObj = Expression.Parameter(typeof(object), "src");
        var dstObj = Expression.Parameter(typeof(object), "dst");
        var mapParam = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var src = Expression.Variable(type, "s");
        var dst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(srcObj, type)),
            Expression.Assign(dst, Expression.Convert(dstObj, type)),
        };
        foreach (var f in CarriedFields(type))
        {
            if (f.IsInitOnly) continue;
            Expression value = Expression.Field(src, f);
            var ft = f.FieldType;
            if (IsSceneRef(ft))
                value = Expression.Call(typeof(Cloner).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static).MakeGenericMethod(ft), value, mapParam);
            else if (ft.IsArray && ft.GetArrayRank() == 1)
                value = Expression.Call(typeof(Cloner).GetMethod(nameof(RemapArray), BindingFlags.NonPublic | BindingFlags.Static).MakeGenericMethod(ft.GetElementType()), value, mapParam);
            else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                value = Expression.Call(typeof(Cloner).GetMethod(nameof(RemapList), BindingFlags.NonPublic | BindingFlags.Static).MakeGenericMethod(ft.GetGenericArguments()[0]), value, mapParam);
            body.Add(Expression.Assign(Expression.Field(dst, f), value));
        }
        var block = Expression.Block(new[] { src, dst }, body);
        return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(block, srcObj, dstObj, mapParam).Compile();
    }

    private static IEnumerable<FieldInfo> CarriedFields(Type type)
    {
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) yield return f;
            }
    }

    private static bool IsSceneRef(Type t) => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    private static T Remap<T>(T value, Dictionary<object, object> map) where T : class =>
        value != null && map.TryGetValue(value, out var copy) ? (T)copy : value;

    private static T[] RemapArray<T>(T[] value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var copy = (T[])value.Clone();
        if (IsSceneRef(typeof(T)) || typeof(T) == typeof(object))
            for (int i = 0; i < copy.Length; i++)
                if (copy[i] != null && map.TryGetValue(copy[i], out var c)) copy[i] = (T)c;
        return copy;
    }

    private static List<T> RemapList<T>(List<T> value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var copy = new List<T>(value);
        if (IsSceneRef(typeof(T)))
            for (int i = 0; i < copy.Count; i++)
                if (copy[i] != null && map.TryGetValue(copy[i], out var c)) copy[i] = (T)c;
        return copy;
    }
}
