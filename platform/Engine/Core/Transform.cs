/*
 * Keeps the parent-child tree of game objects and turns each local position, rotation and scale
 * into a world placement. The local values are what is stored; the world matrix and rotation are a
 * cache, rebuilt only when read. Staleness spreads down to the children and rebuilding climbs
 * through the parents, so a fresh transform has fresh ancestors. World-space setters convert
 * through the parent and write the local values. Re-parenting also hands over scene membership and
 * has World recompute which objects are active.
 */
using M4 = System.Numerics.Matrix4x4;

namespace Strata.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    [SerializeField] private Vector3 _localPosition;
    [SerializeField] private Quaternion _localRotation = Quaternion.identity;
    [SerializeField] private Vector3 _localScale = Vector3.one;

    /// <summary>
    /// While true, the two cached values below are stale and so are those of every descendant;
    /// MarkDirty and EnsureWorld both rely on that.
    /// </summary>
    private bool _dirty = true;
    private M4 _localToWorld = M4.Identity;
    private Quaternion _worldRotation = Quaternion.identity;
    private int _version;

    /// <summary>Bumped whenever this transform's world placement may have changed.</summary>
    public int Version => _version;

    public Transform? Parent { get => _parent; set => SetParent(value, true); }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value.normalized; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles { get => Quaternion.ToEuler(_localRotation); set => LocalRotation = Quaternion.Euler(value); }

    public Vector3 Position
    {
        get { EnsureWorld(); return new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43); }
        // Converts through the parent's inverse: under an unrotated, unscaled parent at (5,0,0), a
        // world position of (6,0,0) is stored as (1,0,0).
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Quaternion.ToEuler(Rotation); set => Rotation = Quaternion.Euler(value); }

    /// <summary>
    /// Per-axis product of the scales up to the root: 2 under 3 gives 6. Rotations between the
    /// levels are left out, so under a turned, unevenly scaled parent it only approximates the
    /// matrix.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    public Vector3 Forward { get => Rotation * Vector3.forward; set => Rotation = Quaternion.LookRotation(value); }
    public Vector3 Right { get => Rotation * Vector3.right; set => Rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 Up { get => Rotation * Vector3.up; set => Rotation = Quaternion.FromToRotation(Vector3.up, value); }

    /// <summary>Row-vector local-to-world matrix (p' = p * M).</summary>
    public M4 LocalToWorldMatrix { get { EnsureWorld(); return _localToWorld; } }

    public M4 WorldToLocalMatrix { get { M4.Invert(LocalToWorldMatrix, out var inv); return inv; } }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public Vector3 TransformPoint(Vector3 p) => System.Numerics.Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => System.Numerics.Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(Rotation) * d;
    public Vector3 TransformVector(Vector3 v) => System.Numerics.Vector3.TransformNormal(v, LocalToWorldMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; on the left, as below, about
        // the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float angle, Space space = Space.Self)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>
    /// Swings the offset from the pivot, then turns the object by the same rotation. A half turn
    /// about the y axis through (2,0,0) moves (3,0,0) to (1,0,0).
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.up);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        if (d.sqrMagnitude > 1e-12f) Rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, else the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to itself throws too, before
        // anything has changed.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        // Parenting clears OwnScene, so the scene is read while the old links stand; a detached
        // object then takes it over as a new root.
        var oldScene = GameObject.Scene;
        _parent?._children.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            GameObject.OwnScene = null;
        }
        else
        {
            GameObject.OwnScene = oldScene;
        }
        World.OnParentChanged(GameObject, parent == null);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.one;
            // World scale 6 under a parent of world scale 2 becomes local 3. The field is written
            // directly, so the cache goes stale only through the setters and MarkDirty below.
            _localScale = new Vector3(Div(ws.x, ps.x), Div(ws.y, ps.y), Div(ws.z, ps.z));
            Position = wp;
            Rotation = wr;
        }
        // Needed when the local values are kept, since no setter has run then.
        MarkDirty();
        // Comes last because it can run callbacks, which then see the final parent and placement.
        World.RefreshActive(GameObject);
    }

    /// <summary>
    /// An axis the parent flattens to about zero cannot be divided out, so the value is kept.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>
    /// The index counts the list without this transform: moving A to 1 in A, B, C gives B, A, C.
    /// Larger values are clamped to the end, which SetAsLastSibling uses.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The descendant at a slash-separated path of child names, or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match in sibling order is final: with two children named A, "A/B" is
            // looked up under the first one only. Inactive objects match as well.
            foreach (var c in t._children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// For a clone that has no parent yet: nothing is taken out of an old parent's list and no
    /// callbacks run. World.RefreshActiveForClone sets the active flags.
    /// </summary>
    internal void SetParentRawForClone(Transform parent)
    {
        GameObject.OwnScene = null;
        parent.AddChildRaw(this);
    }

    internal void AddChildRaw(Transform child) { child._parent = this; _children.Add(child); child.MarkDirty(); }

    internal void RemoveChildRaw(Transform child) { _children.Remove(child); child._parent = null; }

    private void MarkDirty()
    {
        _version++;
        // Already stale means the descendants are stale too, so the walk can stop here; only this
        // transform's version rises then.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_dirty) return;
        var r = _localRotation;
        Vector3 right = r * Vector3.right * _localScale.x, up = r * Vector3.up * _localScale.y, fwd = r * Vector3.forward * _localScale.z;
        var local = new M4(
            right.x, right.y, right.z, 0,
            up.x, up.y, up.z, 0,
            fwd.x, fwd.y, fwd.z, 0,
            _localPosition.x, _localPosition.y, _localPosition.z, 1);
        if (_parent != null)
        {
            // In row-vector order the local matrix comes first. Reading the parent's matrix
            // rebuilds stale ancestors on the way.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = (_parent.Rotation * r).normalized;
        }
        else
        {
            _localToWorld = local;
            _worldRotation = r;
        }
        _dirty = false;
    }
}
