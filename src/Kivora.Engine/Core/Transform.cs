/*
 * Keeps an object's local pose and its place in the hierarchy, and derives the world pose on
 * demand. Each change to the local pose ends in MarkMoved, which flags the whole subtree as stale
 * and queues affected physics objects; the world getters call Refresh, which recomputes from the
 * parent down. Setters for world values convert into the parent's space and store only local
 * values. SetParent also keeps the scene's root list, the SceneRef of the subtree and the engine's
 * notifications in step with the new parent.
 */
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Core;

/// <summary>
/// Position, rotation about z (degrees) and scale, local to the parent; world values are cached and
/// recomputed when this transform or an ancestor moves. Physics bodies follow moves before the next step.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform _parent;
    /// <summary>
    /// List order is sibling order, which SceneQueries follows. The zero capacity spares childless
    /// objects an array.
    /// </summary>
    internal readonly List<Transform> Children = new(0);

    /// <summary>
    /// Starts true so that the first world read computes the cache; only Refresh clears it.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _lossyScale = Vector3.One;

    internal bool HasPhysics;
    internal bool HasBody;
    /// <summary>
    /// Set when this transform is queued for physics; while it stays true, further moves do not
    /// queue it again.
    /// </summary>
    internal bool PhysicsDirty;
    /// <summary>
    /// Above 0, moves of this transform are not queued for physics, nor are those they cause in
    /// children without a body.
    /// </summary>
    internal int SyncGuard;

    public Transform Parent => _parent;
    public int ChildCount => Children.Count;
    public Transform GetChild(int index) => Children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkMoved(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkMoved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkMoved(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkMoved();
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Rotations add up along the chain: a world angle of 90 under a parent at 30 is stored
            // as 60.
            _localRotation = _parent == null ? value : value - _parent.Rotation;
            MarkMoved();
        }
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    /// <summary>The object's own x axis in the world.</summary>
    public Vector3 Right
    {
        get
        {
            var r = Mathf.Rotate(Vector2.UnitX, Rotation);
            return new Vector3(r.X, r.Y, 0f);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        // Scale comes first, then rotation, then the offset. At position (10, 0, 0), rotation 90
        // and scale 2, local (1, 0, 0) becomes (2, 0), then (0, 2), and ends near (10, 2, 0).
        var scaled = new Vector2(local.X * _lossyScale.X, local.Y * _lossyScale.Y);
        var r = Mathf.Rotate(scaled, _worldRotation);
        return new Vector3(_worldPosition.X + r.X, _worldPosition.Y + r.Y, _worldPosition.Z + local.Z * _lossyScale.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var d = new Vector2(world.X - _worldPosition.X, world.Y - _worldPosition.Y);
        // Undoes TransformPoint in reverse order: offset, rotation, scale. An axis with zero scale
        // has no inverse and gives 0 instead of an infinite or NaN value.
        var r = Mathf.Rotate(d, -_worldRotation);
        return new Vector3(
            _lossyScale.X == 0f ? 0f : r.X / _lossyScale.X,
            _lossyScale.Y == 0f ? 0f : r.Y / _lossyScale.Y,
            _lossyScale.Z == 0f ? 0f : (world.Z - _worldPosition.Z) / _lossyScale.Z);
    }

    /// <summary>Moves along the object's own axes (rotation only; scale does not stretch the move).</summary>
    public void Translate(Vector3 delta)
    {
        var r = Mathf.Rotate(new Vector2(delta.X, delta.Y), Rotation);
        Position += new Vector3(r.X, r.Y, delta.Z);
    }

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    /// <summary>Moves in world axes.</summary>
    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Turns by Euler angles in the object's own space; only the z angle means anything in 2D.</summary>
    public void Rotate(float x, float y, float z)
    {
        _localRotation += z;
        MarkMoved();
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the object keeps its world pose.</summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Also catches parenting to itself. It runs before anything changes, so a throw leaves the
        // hierarchy as it was; a cycle would make Root and MarkMoved run without end.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent '" + Name + "' under its own descendant");

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0f;
        // Must be read before the parent changes, as must the active state and scene below,
        // because all of them can depend on the old parent.
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var engine = GameEngine.Current;
        bool wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.SceneRef;

        if (_parent != null) _parent.Children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);

        _parent = parent;
        if (parent != null)
        {
            parent.Children.Add(this);
            SetSceneRecursive(parent.GameObject.SceneRef);
        }
        else
        {
            // An object that loses its parent becomes a root of the scene it was in. One without a
            // scene joins the active scene, except while templates are built, when it stays
            // outside any scene.
            var scene = oldScene ?? (engine != null && !engine.BuildingTemplates ? engine.SceneManager.ActiveScene : null);
            SetSceneRecursive(scene);
            scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            // Solves for the local pose that gives the saved world pose under the new parent:
            // world scale 2 under a parent scale of 4 is stored as 0.5.
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : worldRot - parent.Rotation;
            var ps = parent == null ? Vector3.One : parent.LossyScale;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkMoved();

        bool isActive = GameObject.ActiveInHierarchy;
        if (engine != null)
        {
            // Entering a scene takes precedence over a change of active state, so at most one of
            // the two notifications is sent.
            if (oldScene == null && GameObject.SceneRef != null) engine.OnEnteredScene(GameObject);
            else if (wasActive != isActive) engine.OnHierarchyActiveChanged(GameObject, isActive);
        }
    }

    /// <summary>
    /// Under a zero parent scale no local scale can restore the world scale, so the value is kept
    /// undivided.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void SetSceneRecursive(Scene scene)
    {
        GameObject.SceneRef = scene;
        for (int i = 0; i < Children.Count; i++) Children[i].SetSceneRecursive(scene);
    }

    /// <summary>Drawn on top of its siblings.</summary>
    public void SetAsLastSibling()
    {
        // Roots are ordered in the scene's list, children in the parent's. The pose is unchanged,
        // so nothing is marked as moved.
        if (_parent == null) { GameObject.SceneRef?.MoveRootToEnd(GameObject); return; }
        _parent.Children.Remove(this);
        _parent.Children.Add(this);
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent.Children.IndexOf(this);

    /// <summary>A direct child by name, inactive ones included.</summary>
    public Transform Find(string name)
    {
        for (int i = 0; i < Children.Count; i++)
            if (Children[i].Name == name) return Children[i];
        return null;
    }

    /// <summary>
    /// Only links the two: no cycle check, scene change or MarkMoved, and the child is not taken
    /// out of an earlier parent's list.
    /// </summary>
    internal void AttachChildUnchecked(Transform child)
    {
        child._parent = this;
        Children.Add(child);
    }

    /// <summary>
    /// Writes the fields directly so that the subtree is marked once, not three times.
    /// </summary>
    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkMoved();
    }

    internal void MarkMoved() => MarkMoved(false);

    /// <param name="movedWithBody">
    /// An ancestor's body wrote its simulated pose back: colliders on that body moved with it in the physics world
    /// already and need no sync; a child with a body of its own still follows.
    /// </param>
    private void MarkMoved(bool movedWithBody)
    {
        _worldDirty = true;
        bool guarded = movedWithBody || SyncGuard > 0;
        // Objects outside a scene are not queued.
        if (HasPhysics && !guarded && !PhysicsDirty && GameObject?.SceneRef != null)
        {
            PhysicsDirty = true;
            GameEngine.Current?.Physics.MarkDirty(this);
        }
        var children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child with its own body drops the guard and is queued; a collider without one
            // inherits it and is skipped.
            child.MarkMoved(guarded && !child.HasBody);
        }
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // These reads refresh the parent first, so the recursion climbs until it meets a clean
            // ancestor or the root.
            _worldPosition = _parent.TransformPoint(_localPosition);
            _worldRotation = _parent.Rotation + _localRotation;
            var ps = _parent.LossyScale;
            _lossyScale = new Vector3(ps.X * _localScale.X, ps.Y * _localScale.Y, ps.Z * _localScale.Z);
        }
        _worldDirty = false;
    }
}
