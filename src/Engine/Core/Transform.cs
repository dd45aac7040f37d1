using System.Numerics;

namespace Wingrush.Engine;

/// <summary>Position, rotation and scale of a <see cref="GameObject"/> relative to its parent.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform _parent;
    private readonly List<Transform> _children = new();

    // World matrix cache; invalidated down the hierarchy on any local change.
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private Matrix4x4 _local = Matrix4x4.Identity;
    private bool _localDirty = true;
    private bool _offsetOnly; // no local turn nor scale: the world matrix is the parent's, moved

    public GameObject gameObject { get; }

    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    /// <summary>
    /// This is the live list, so reparenting a child while enumerating it makes the enumerator
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant");
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?.RemoveChild(this);
        _parent = newParent;
        newParent?._children.Add(this);
        GameObject.HierarchyChanged();
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        LocalChanged();
        gameObject.OnHierarchyChanged(wasActive);
    }

    internal void SetParentInternalRemove(Transform child)
    {
        RemoveChild(child);
        child._parent = null;
        GameObject.HierarchyChanged();
    }

    // By reference, by hand: List.Remove would make the default equality comparer on its first
    // use, which is mid-race when a landing first leaves its skid marks behind.
    private void RemoveChild(Transform child)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_children[i], child)) { _children.RemoveAt(i); return; }
    }

    /// <summary>
    /// A parent axis scaled to about zero cannot be divided out, so the world scale is kept as the
    /// local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; LocalChanged(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); LocalChanged(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; LocalChanged(); } }

    public Vector3 localEulerAngles { get => MathX.ToEuler(_localRotation); set => localRotation = MathX.Euler(value); }
    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.Euler(value); }

    public Matrix4x4 localToWorldMatrix { get { if (_dirty) Refresh(); return _world; } }

    /// <summary>Changes whenever the world matrix is worked out afresh (it may come out the same).</summary>
    internal int worldVersion { get { if (_dirty) Refresh(); return _worldVersion; } }
    private int _worldVersion;

    public Vector3 position
    {
        get { if (_dirty) Refresh(); return _world.Translation; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            LocalChanged();
        }
    }

    public Quaternion rotation
    {
        get { if (_dirty) Refresh(); return _worldRotation; }
        set
        {
            _localRotation = _parent == null ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            LocalChanged();
        }
    }

    public Vector3 lossyScale
    {
        get { var s = _localScale; for (var p = _parent; p != null; p = p._parent) s *= p._localScale; return s; }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public Vector3 TransformPoint(Vector3 local) { if (_dirty) Refresh(); return Vector3.Transform(local, _world); }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (_dirty) Refresh();
        // Turned and moved only, all the way up (a car's body under the car): the inverse is the turn
        // backwards, with no matrix to invert.
        if (UnscaledUp()) return Vector3.Transform(world - _world.Translation, Quaternion.Conjugate(_worldRotation));
        return Matrix4x4.Invert(_world, out var inv) ? Vector3.Transform(world, inv) : world - _world.Translation;
    }

    private bool UnscaledUp()
    {
        for (var t = this; t != null; t = t._parent)
            if (t._localScale != Vector3.One) return false;
        return true;
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Turns about an axis given in local space (the object's own axes).</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        localRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * MathX.Deg2Rad);

    public void LookAt(Vector3 worldTarget) => rotation = MathX.LookRotation(worldTarget - position, Vector3.UnitY);

    public Transform Find(string childName)
    {
        // Searches direct children only; the first match in list order wins.
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    // This transform's own offset changed: its local matrix is made again, then its world matrix and its children's.
    private void LocalChanged()
    {
        _localDirty = true;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty) { return; }
        _dirty = true;
        // A child already marked has its whole branch marked: no call for it.
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children))
            if (!child._dirty) child.MarkDirty();
    }

    // Asked for by every read of a world value: the clean case is tested where it is read, so a
    // transform that did not move costs no call.
    private void Refresh()
    {
        if (!_dirty) return;
        if (_localDirty)
        {
            // Scale, then rotation, then translation, written out: the same numbers as multiplying the
            // three matrices, without the two products (the rows of the rotation scaled, then the offset).
            var local = Matrix4x4.CreateFromQuaternion(_localRotation);
            var sc = _localScale;
            if (sc != Vector3.One)
            {
                local.M11 *= sc.X; local.M12 *= sc.X; local.M13 *= sc.X;
                local.M21 *= sc.Y; local.M22 *= sc.Y; local.M23 *= sc.Y;
                local.M31 *= sc.Z; local.M32 *= sc.Z; local.M33 *= sc.Z;
            }
            local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
            _local = local;
            _offsetOnly = _localRotation == Quaternion.Identity && sc == Vector3.One;
            _localDirty = false;
        }
        if (_parent == null) { _world = _local; _worldRotation = _localRotation; }
        else if (_offsetOnly)
        {
            // Most parts a car carries (colliders, emitters, lights) only sit at an offset: the
            // parent's axes as they are, its point at the offset as the origin.
            var p = _parent.localToWorldMatrix;
            _world = p;
            _world.Translation = Vector3.Transform(_localPosition, p);
            _worldRotation = _parent.rotation;
        }
        else
        {
            // A part carried by a moving car keeps its offset: only the product is made again.
            _world = _local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
        _worldVersion++;
    }
}
