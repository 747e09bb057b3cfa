using System.Numerics;

namespace CityDrive.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, and the tree of objects.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public IReadOnlyList<Transform> children => _children;
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    /// <summary>Raised whenever this transform or an ancestor is moved by code (physics uses it to teleport bodies).</summary>
    internal int version;
    /// <summary>Told when this transform or an ancestor moves: the physics world looks only at what moved.</summary>
    internal ITransformWatch? watch;

    /// <summary>Changes whenever this transform or an ancestor moves: a cache of the world matrix compares this instead of the matrix.</summary>
    public int changeCount => version;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }
    public Vector3 localEulerAngles { get => Rot.ToEuler(_localRotation); set => localRotation = Rot.Euler(value); }

    // World position and rotation of a child, kept until it or an ancestor moves (the same sums, done once).
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private bool _worldPositionValid, _worldRotationValid;

    public Vector3 position
    {
        get
        {
            if (_parent == null) return _localPosition;
            if (!_worldPositionValid) { _worldPosition = _parent.TransformPoint(_localPosition); _worldPositionValid = true; }
            return _worldPosition;
        }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            if (!_worldRotationValid) { _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation); _worldRotationValid = true; }
            return _worldRotation;
        }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => Rot.ToEuler(rotation); set => rotation = Rot.Euler(value); }

    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Rot.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Sets world position and rotation at once: what the two setters give, with one notice to the subtree.</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion q)
    {
        _localRotation = Quaternion.Normalize(_parent == null ? q : Quaternion.Inverse(_parent.rotation) * q);
        _localPosition = _parent == null ? p : _parent.InverseTransformPoint(p);
        Touch();
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        var w = _localPosition + Vector3.Transform(p * _localScale, _localRotation);
        return _parent == null ? w : _parent.TransformPoint(w);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        if (_parent != null) p = _parent.InverseTransformPoint(p);
        var l = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(l.X, _localScale.X), Div(l.Y, _localScale.Y), Div(l.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => TransformPoint(v) - TransformPoint(Vector3.Zero);

    private Matrix4x4 _world;
    private bool _worldValid;

    /// <summary>
    /// World matrix for row vectors (System.Numerics convention): scale, then rotate, then translate.
    /// Kept until this transform or an ancestor moves, so drawing thousands of still objects is cheap.
    /// </summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldValid) return _world;
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _world = _parent == null ? m : m * _parent.localToWorldMatrix;
            _worldValid = true;
            return _world;
        }
    }

    public void Translate(Vector3 d) => position += d;
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Rot.Euler(eulerDegrees);
    public void Rotate(Vector3 axis, float degrees) => localRotation = _localRotation * Rot.AngleAxis(degrees, axis);
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rot.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        if (d.LengthSquared() > 1e-12f) rotation = Rot.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Direct child by name, or a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var wp = position; var wr = rotation;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays) { rotation = wr; position = wp; }
        else Touch();
        gameObject.HierarchyChanged();
    }

    public bool IsChildOf(Transform t) { for (var p = this; p != null; p = p._parent) if (p == t) return true; return false; }

    private void Touch()
    {
        version++;
        _worldValid = false;
        _worldPositionValid = false;
        _worldRotationValid = false;
        watch?.Moved(this);
        if (gameObject.hasRenderers) gameObject.RenderersChanged();
        foreach (var c in _children) c.Touch();
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
