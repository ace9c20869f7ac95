using System.Numerics;

namespace Glidepath.Engine;

/// <summary>Placement of a game object: local position, rotation and scale under an ordered parent chain.</summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // Cached results, each rebuilt on its first read after a change: an object that does not move costs nothing to
    // read. A transform caches a world value only after its parent cached the one it was made from, so a transform
    // without cached values has none below it either, and marking stops where it meets one.
    [Flags]
    private enum Cached : byte { None = 0, Matrix = 1, Position = 2, Rotation = 4, Scale = 8, Inverse = 16 }

    private Matrix4x4 _localMatrix;
    private bool _localValid;
    private Matrix4x4 _world;
    private Matrix4x4 _worldInverse;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Cached _cached;

    /// <summary>Goes up whenever the world placement changes after it was last read, so a reader can tell it moved.</summary>
    internal uint PoseStamp;

    /// <summary>Components of this object that want to hear when its world placement changes (static scenery, resting colliders).</summary>
    internal int PoseListeners;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value.Equals(_localPosition)) return;
            _localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value.Equals(_localScale)) return;
            _localScale = value;
            LocalChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => SetLocalRotation(Euler.ToQuaternion(value));
    }

    public Vector3 Position
    {
        get
        {
            if (_parent == null) return _localPosition;
            if ((_cached & Cached.Position) == 0)
            {
                _worldPosition = Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
                _cached |= Cached.Position;
            }
            return _worldPosition;
        }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if ((_cached & Cached.Rotation) == 0)
            {
                _worldRotation = _parent == null ? _localRotation : Normalize(_parent.Rotation * _localRotation);
                _cached |= Cached.Rotation;
            }
            return _worldRotation;
        }
        set => SetLocalRotation(_parent == null ? Normalize(value) : Normalize(Quaternion.Inverse(_parent.Rotation) * value));
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale, approximated componentwise along the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if ((_cached & Cached.Scale) == 0)
            {
                _lossyScale = _parent == null ? _localScale : _parent.LossyScale * _localScale;
                _cached |= Cached.Scale;
            }
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (!_localValid)
            {
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localValid = true;
            }
            return _localMatrix;
        }
    }

    /// <summary>Row-vector matrix: world = Vector3.Transform(local, LocalToWorldMatrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if ((_cached & Cached.Matrix) == 0)
            {
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _cached |= Cached.Matrix;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if ((_cached & Cached.Inverse) == 0)
            {
                Matrix4x4.Invert(LocalToWorldMatrix, out _worldInverse);
                _cached |= Cached.Inverse;
            }
            return _worldInverse;
        }
    }

    private void SetLocalRotation(Quaternion value)
    {
        if (value.Equals(_localRotation)) return;
        _localRotation = value;
        LocalChanged();
    }

    private void LocalChanged()
    {
        _localValid = false;
        WorldChanged();
    }

    private void WorldChanged()
    {
        if (_cached == Cached.None) return; // nothing kept here, so nothing below either
        _cached = Cached.None;
        PoseStamp++;
        if (PoseListeners > 0) TellPoseListeners();
        for (int i = 0; i < _children.Count; i++) _children[i].WorldChanged();
    }

    private void TellPoseListeners()
    {
        var components = GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPoseListener listener) listener.PoseChanged();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Turns by Euler angles (Z, then X, then Y), about the own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Euler.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Euler.Deg2Rad);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>Points the forward axis at a world point, keeping the up axis as close to worldUp as it can.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var forward = worldPoint - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(forward, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking along the up axis: any right vector perpendicular to forward will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The smallest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + dot));
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept and the
    /// local values change; without it the local values are kept. The new child goes last among its siblings.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        _localValid = false;
        WorldChanged();
        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = Normalize(worldRot);
                _localScale = worldScale;
                LocalChanged();
            }
            else
            {
                _localRotation = Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                _localPosition = parent.InverseTransformPoint(worldPos);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
                LocalChanged();
            }
        }
        GameObject.OnParentChanged();
    }

    public int GetSiblingIndex() => _parent == null ? GameObject.World.RootIndexOf(GameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by a path of names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.IsDestroyed || child.GameObject.Name != part) continue;
                next = child;
                break;
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    internal List<Transform> ChildList => _children;

    internal void DetachForRemoval()
    {
        _parent?._children.Remove(this);
        _parent = null;
        WorldChanged();
    }

    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    internal static Quaternion Normalize(Quaternion q)
    {
        float n = q.LengthSquared();
        if (n == 0) return Quaternion.Identity;
        return MathF.Abs(n - 1) < 1e-7f ? q : Quaternion.Normalize(q);
    }
}
