using System.Numerics;

namespace Stage;

/// <summary>
/// The position, z-rotation and scale of a scene object and its place among its parent's ordered
/// children. Every object has exactly one, always its first component.
/// </summary>
/// <remarks>
/// Coordinates are y-up. Local values are relative to the parent; world values compose the parent
/// chain as scale, then rotation about z (degrees, counter-clockwise), then translation. A negative
/// x scale mirrors the object and everything under it. <see cref="RotationZ"/> is the sum of the
/// chain's local rotations and <see cref="LossyScale"/> the product of its scales, which is exact as
/// long as no rotated parent scales its axes unevenly.
/// </remarks>
public sealed class Transform : Component
{
    // PERF: most objects never get a child, and an empty list per object spreads every scene's
    // components further apart in memory; the shared empty list is only ever read.
    static readonly List<Transform> NoChildren = new(0);
    List<Transform>? _childList;
    Transform? _parent;
    Vector3 _localPosition;
    float _localRotationZ;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    bool _worldDirty = true;
    Renderer? _renderers;
    Widgets.Widget? _widgets;

    internal Transform()
    {
    }

    /// <summary>The children in order; read only, <see cref="LinkUnder"/> adds.</summary>
    internal List<Transform> _children => _childList ?? NoChildren;

    /// <summary>The parent, or null for a root object.</summary>
    public Transform? Parent => _parent;

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>This transform's place among its parent's children (0 for a root).</summary>
    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform? other)
    {
        if (other is null)
            return false;
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float LocalRotationZ
    {
        get => _localRotationZ;
        set
        {
            _localRotationZ = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => World.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation about z in world space, in degrees.</summary>
    public float RotationZ
    {
        get => _parent is null ? _localRotationZ : _parent.RotationZ + _localRotationZ;
        set => LocalRotationZ = _parent is null ? value : value - _parent.RotationZ;
    }

    /// <summary>The scale in world space (the product of the chain's local scales).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 LocalToWorld => World;

    /// <summary>A point in this transform's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World);

    /// <summary>A world-space point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (Matrix4x4.Invert(World, out Matrix4x4 inverse))
            return Vector3.Transform(world, inverse);
        // NOTE: a zero scale collapses the space; the best local answer is the offset alone.
        return world - World.Translation;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene), as the
    /// last child. With <paramref name="worldPositionStays"/> the world position, rotation and scale
    /// are kept and the local values change; otherwise the local values are kept. Making an object
    /// its own ancestor is refused with an error.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (_destroyed || ReferenceEquals(parent, _parent))
            return;
        if (parent is not null && parent._destroyed)
        {
            Log.Error($"Cannot parent '{Name}' under a destroyed object.");
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{Name}' under '{parent.Name}': it would become its own ancestor.");
            return;
        }

        Vector3 position = Position;
        float rotation = RotationZ;
        Vector3 scale = LossyScale;

        SceneObject self = SceneObject;
        if (_parent is not null)
            UnlinkFromParent();
        else
            self._scene.RemoveRoot(self);

        if (parent is not null)
        {
            LinkUnder(parent);
            if (!ReferenceEquals(self._scene, parent.SceneObject._scene))
                self.SetSceneRecursive(parent.SceneObject._scene);
        }
        else
        {
            self._scene.AddRoot(self);
        }

        if (worldPositionStays)
        {
            _localRotationZ = parent is null ? rotation : rotation - parent.RotationZ;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            MarkDirty();
            Position = position;
        }
        MarkDirty();

        bool parentActive = parent is null || parent.SceneObject._activeInHierarchy;
        self.UpdateActiveInHierarchy(parentActive && self.ActiveSelf);
        Widgets.Widget.Reparented(this);
    }

    static float Divide(float value, float by) => by == 0 ? value : value / by;

    internal void LinkUnder(Transform parent)
    {
        _parent = parent;
        (parent._childList ??= new List<Transform>(2)).Add(this);
        MarkDirty();
    }

    internal void UnlinkFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    Matrix4x4 World
    {
        get
        {
            if (_worldDirty)
            {
                Matrix4x4 local = LocalMatrix();
                _world = _parent is null ? local : local * _parent.World;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// Changes after the world matrix has been read and then changed (at least once per such change),
    /// so a cache built from <see cref="LocalToWorld"/> can tell it is out of date without comparing matrices.
    /// </summary>
    internal int Version { get; private set; }

    // PERF: scale, then rotation about z, then translation, written out rather than as two matrix
    // products; a moved panel recomputes this for every object under it.
    Matrix4x4 LocalMatrix()
    {
        Vector3 s = _localScale, p = _localPosition;
        float c = 1f, n = 0f;
        if (_localRotationZ != 0f)
            (n, c) = MathF.SinCos(_localRotationZ * (MathF.PI / 180f));
        return new Matrix4x4(
            s.X * c, s.X * n, 0f, 0f,
            -s.Y * n, s.Y * c, 0f, 0f,
            0f, 0f, s.Z, 0f,
            p.X, p.Y, p.Z, 1f);
    }

    void MarkDirty()
    {
        // A clean node implies clean ancestors, so a dirty node already has a dirty subtree.
        if (_worldDirty)
            return;
        _worldDirty = true;
        Version++;
        for (Renderer? r = _renderers; r is not null; r = r.NextOnObject)
            r.BoundsChanged();
        for (Widgets.Widget? w = _widgets; w is not null; w = w.NextOnObject)
            w.Moved();
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    /// <summary>Renderers on this object hear of every move of it or of an ancestor (their cached bounds follow it).</summary>
    internal void AttachRenderer(Renderer r)
    {
        r.NextOnObject = _renderers;
        _renderers = r;
    }

    /// <summary>Enabled widgets on this object hear of every move of it or of an ancestor (their panel rebuilds only them).</summary>
    internal void AttachWidget(Widgets.Widget w)
    {
        w.NextOnObject = _widgets;
        _widgets = w;
    }

    internal void DetachWidget(Widgets.Widget w)
    {
        if (ReferenceEquals(_widgets, w))
        {
            _widgets = w.NextOnObject;
        }
        else
        {
            for (Widgets.Widget? p = _widgets; p is not null; p = p.NextOnObject)
            {
                if (ReferenceEquals(p.NextOnObject, w))
                {
                    p.NextOnObject = w.NextOnObject;
                    break;
                }
            }
        }
        w.NextOnObject = null;
    }

    internal void DetachRenderer(Renderer r)
    {
        if (ReferenceEquals(_renderers, r))
        {
            _renderers = r.NextOnObject;
        }
        else
        {
            for (Renderer? p = _renderers; p is not null; p = p.NextOnObject)
            {
                if (ReferenceEquals(p.NextOnObject, r))
                {
                    p.NextOnObject = r.NextOnObject;
                    break;
                }
            }
        }
        r.NextOnObject = null;
    }
}
