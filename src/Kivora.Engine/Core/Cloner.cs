/*
 * Instantiate works in passes that share one map from each original to its copy. CloneTree first
 * makes the objects and components and enters them in the map; the copier emitted for each
 * component type then fills the fields, looking references up there; AfterClone runs once the
 * fields of the whole copy are filled. Only after that is the root posed, joined to a parent or
 * scene, and reported to the engine. Maps and pair lists come from per-context pools, while the
 * emitted code sits in one cache shared under a lock.
 */
using System.Reflection;
using System.Reflection.Emit;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Core;

/// <summary>
/// Copies a template (or a scene object) with its whole hierarchy. Carried fields are the public ones and
/// those marked <see cref="SerializeFieldAttribute"/>. References to objects and components inside the copied
/// hierarchy point into the copy; references outside stay as they are. The copy's root is named "name(Clone)".
/// Constructors and field copiers are emitted once per type, so a copy costs little beyond the objects it creates.
/// </summary>
public static class Cloner
{
    /// <summary>
    /// The map must already hold the whole hierarchy when this runs, because a field may point to a
    /// component that comes later in the tree.
    /// </summary>
    private delegate void Copier(Component src, Component dst, Dictionary<object, object> map);

    /// <summary>How to make and fill a component of one type; looked up once per copied component.</summary>
    private sealed class TypeCopy
    {
        public Func<Component> Make;
        public Copier Copy;
    }

    /// <summary>
    /// Shared by all contexts, so it is read and written only under its own lock, in CopyFor.
    /// </summary>
    private static readonly Dictionary<Type, TypeCopy> Types = new();
    // Each context copies on its own thread: its own pools.
    private static readonly ContextLocal<Stack<Dictionary<object, object>>> MapPools = new(() => new());
    /// <summary>
    /// A stack lets a copy started inside another one, say from a component's constructor or
    /// AfterClone, take its own map and list while the outer ones are in use.
    /// </summary>
    private static readonly ContextLocal<Stack<List<Component>>> ListPools = new(() => new());

    public static GameObject Instantiate(GameObject template, Vector3? position, float? rotationZ, Transform parent)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "Instantiate needs a template");
        if (template.IsDestroyed) throw new InvalidOperationException("cannot copy destroyed object '" + template.Name + "'");
        var engine = GameEngine.Current;
        var mapPool = MapPools.Value;
        var listPool = ListPools.Value;
        // Keys compare by reference, so a type that overrides Equals cannot make two different
        // originals share one entry.
        var map = mapPool.Count > 0 ? mapPool.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = listPool.Count > 0 ? listPool.Pop() : new List<Component>(32);
        GameObject root;
        // The earlier value is put back at the end, not plain false, so a nested copy leaves the
        // flag set for the outer one still running.
        bool oldBuilding = engine != null && engine.BuildingTemplates;
        if (engine != null) engine.BuildingTemplates = true;
        try
        {
            root = CloneTree(template, map, pairs);
            root.Name = template.CloneName();
            // pairs holds source, copy, source, copy ...
            for (int i = 0; i < pairs.Count; i += 2)
                CopyFor(pairs[i].GetType()).Copy(pairs[i], pairs[i + 1], map);
            for (int i = 1; i < pairs.Count; i += 2) pairs[i].AfterClone();
        }
        finally
        {
            if (engine != null) engine.BuildingTemplates = oldBuilding;
            // Emptied before going back to the pool, also after an exception, so the next copy
            // starts clean and the pool keeps no objects alive.
            map.Clear();
            mapPool.Push(map);
            pairs.Clear();
            listPool.Push(pairs);
        }

        var t = root.Transform;
        if (parent != null)
        {
            // Attached first, so that position and rotationZ are applied through Position and
            // Rotation with the parent in place. Where either is null, the local value copied from
            // the template stays.
            parent.AttachChildUnchecked(t);
            if (position.HasValue) t.Position = position.Value;
            if (rotationZ.HasValue) t.Rotation = rotationZ.Value;
        }
        else
        {
            // A template keeps its own pose; a copy of a scene object starts where the original is.
            t.LocalPosition = position ?? template.Transform.Position;
            t.LocalRotation = rotationZ ?? template.Transform.Rotation;
            // The template's local scale is relative to a parent this root does not have, so its
            // overall scale is taken instead.
            if (template.Transform.Parent != null) t.LocalScale = template.Transform.LossyScale;
        }

        // A copy under a parent joins that parent's scene, even when another is active. With no
        // parent and no engine there is no scene, and the copy is returned without entering one.
        var scene = parent != null ? parent.GameObject.SceneRef : engine?.SceneManager.ActiveScene;
        if (scene != null)
        {
            // Only a parentless copy is listed as a root; a child is reached through its parent.
            // The scene is set on the whole tree before the engine is told of it.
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
            // The Transform came with the new GameObject and is mapped above. A destroyed
            // component gets no copy and no map entry, so a field that refers to it keeps pointing
            // to the original.
            if (c is Transform || c.IsDestroyedFlag) continue;
            var copy = CopyFor(c.GetType()).Make();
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

    private static TypeCopy CopyFor(Type type)
    {
        // Held while the code is emitted, so a second thread asking for the same type waits and
        // gets the same entry. If building throws, nothing is stored and the next call tries
        // again.
        lock (Types)
        {
            if (Types.TryGetValue(type, out var entry)) return entry;
            entry = new TypeCopy { Make = BuildFactory(type), Copy = BuildCopier(type) };
            Types[type] = entry;
            return entry;
        }
    }

    private static Func<Component> BuildFactory(Type type)
    {
        var ctor = type.IsAbstract ? null : type.GetConstructor(Type.EmptyTypes);
        // No public parameterless constructor: let Activator say why, as it always did.
        if (ctor == null) return () => (Component)Activator.CreateInstance(type);
        // The last argument skips visibility checks, so the emitted code can reach types that are
        // not public. The copier needs the same for private fields.
        var dm = new DynamicMethod("new_" + type.Name, typeof(Component), Type.EmptyTypes, typeof(Cloner).Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<Component>>();
    }

    // One method per type, emitted as IL: d.f = s.f (remapped for scene references, arrays and lists) for every
    // carried field. Emitting IL needs nothing beyond the core library, unlike compiled expression trees.
    private static Copier BuildCopier(Type type)
    {
        var dm = new DynamicMethod("copy_" + type.Name, null, new[] { typeof(Component), typeof(Component), typeof(Dictionary<object, object>) },
            typeof(Cloner).Module, true);
        var il = dm.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);
        // For each field the stack holds the target, then the source value; a remap call takes
        // that value and the map and leaves the new value for the store.
        foreach (var f in CarriedFields(type))
        {
            // A readonly field keeps what the copy's own constructor gave it.
            if (f.IsInitOnly) continue;
            var ft = f.FieldType;
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, f);
            // Types that match no case are stored as read: a struct is copied by value, while a
            // dictionary or a multi-dimensional array is shared by original and copy.
            MethodInfo remap = null;
            if (IsSceneRef(ft)) remap = RemapMethod.MakeGenericMethod(ft);
            else if (ft.IsArray && ft.GetArrayRank() == 1) remap = RemapArrayMethod.MakeGenericMethod(ft.GetElementType());
            else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) remap = RemapListMethod.MakeGenericMethod(ft.GetGenericArguments()[0]);
            if (remap != null)
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, remap);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Copier>();
    }

    private static readonly MethodInfo RemapMethod = typeof(Cloner).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static);
    private static readonly MethodInfo RemapArrayMethod = typeof(Cloner).GetMethod(nameof(RemapArray), BindingFlags.NonPublic | BindingFlags.Static);
    private static readonly MethodInfo RemapListMethod = typeof(Cloner).GetMethod(nameof(RemapList), BindingFlags.NonPublic | BindingFlags.Static);

    private static IEnumerable<FieldInfo> CarriedFields(Type type)
    {
        // Walks up the base types because reflection does not return a base class's private fields
        // from the derived type. Behaviour's _enabled is carried this way, as it is marked; its
        // internal Started is not, so the copy begins with its default.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) yield return f;
            }
        }
    }

    private static bool IsSceneRef(Type t) => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// A reference missing from the map lies outside the copied hierarchy and is returned
    /// unchanged, and null stays null.
    /// </summary>
    private static T Remap<T>(T value, Dictionary<object, object> map) where T : class =>
        value != null && map.TryGetValue(value, out var copy) ? (T)copy : value;

    private static T[] RemapArray<T>(T[] value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var copy = (T[])value.Clone();
        // An object array may hold scene references too, so its elements are looked up as well.
        // Other element types need only the shallow clone, whose elements are shared if they are
        // reference types.
        if (IsSceneRef(typeof(T)) || typeof(T) == typeof(object))
        {
            for (int i = 0; i < copy.Length; i++)
                if (copy[i] != null && map.TryGetValue(copy[i], out var c)) copy[i] = (T)c;
        }

        return copy;
    }

    private static List<T> RemapList<T>(List<T> value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        // A new list, so adding to or removing from the copy's list leaves the template's alone.
        var copy = new List<T>(value);
        if (IsSceneRef(typeof(T)))
        {
            for (int i = 0; i < copy.Count; i++)
                if (copy[i] != null && map.TryGetValue(copy[i], out var c)) copy[i] = (T)c;
        }

        return copy;
    }
}
