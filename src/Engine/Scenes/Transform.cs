using System.Numerics;

namespace MergeDefense.Engine.Scenes;

/// <summary>
/// Position, rotation (degrees about the view axis), scale and the UI rectangle of a GameObject, plus its
/// place in the tree. LocalPosition is where this object's pivot sits in its parent's space (the parent's
/// pivot is the origin). The rectangle spans SizeDelta around the pivot.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    // the matrices are kept and made again only after a change: the local one when this transform's
    // position, rotation or scale changes, the world one (and its inverse) when this or any parent's does
    // (a dirty transform has only dirty transforms below it)
    private Matrix3x2 _local = Matrix3x2.Identity;
    private Matrix3x2 _world;
    private Matrix3x2 _worldInverse;
    private bool _localDirty = true;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private bool _invertible;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    // setting the value a transform already has (an animation holding a key) keeps the matrices
    public Vector3 LocalPosition { get => _localPosition; set { if (value == _localPosition) return; _localPosition = value; Moved(); } }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _localRotation; set { if (value == _localRotation) return; _localRotation = value; Moved(); } }
    public Vector3 LocalScale { get => _localScale; set { if (value == _localScale) return; _localScale = value; Moved(); } }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>0..1 across the rectangle, (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 LocalPosition2 { get => new(_localPosition.X, _localPosition.Y); set => LocalPosition = new Vector3(value, _localPosition.Z); }

    private void Moved()
    {
        _localDirty = true;
        WorldChanged();
    }

    private void WorldChanged()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].WorldChanged();
    }

    /// <summary>The object's rectangle in its own space (pivot at the origin).</summary>
    public Rendering.RectF LocalRect => new(-Pivot.X * SizeDelta.X, -Pivot.Y * SizeDelta.Y, SizeDelta.X, SizeDelta.Y);

    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (_localDirty)
            {
                // scale x rotation x translation, multiplied out
                var r = _localRotation == 0 ? Matrix3x2.Identity : Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f));
                float sx = _localScale.X, sy = _localScale.Y;
                _local = new Matrix3x2(sx * r.M11, sx * r.M12, sy * r.M21, sy * r.M22, _localPosition.X, _localPosition.Y);
                _localDirty = false;
            }
            return _local;
        }
    }

    /// <summary>Local to world (canvas) space: the local matrix times the parent's world matrix (as the canvas draws it).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>World (canvas) to local space; false (and no matrix) when the world matrix cannot be inverted (a zero scale).</summary>
    private bool TryGetWorldInverse(out Matrix3x2 inverse)
    {
        if (_inverseDirty || _worldDirty)
        {
            _invertible = Matrix3x2.Invert(WorldMatrix, out _worldInverse);
            _inverseDirty = false;
        }
        inverse = _worldInverse;
        return _invertible;
    }

    public Vector3 Position
    {
        get { var p = Vector2.Transform(Vector2.Zero, WorldMatrix); return new Vector3(p, _localPosition.Z); }
        set
        {
            var target = new Vector2(value.X, value.Y);
            if (Parent != null && Parent.TryGetWorldInverse(out var inv)) target = Vector2.Transform(target, inv);
            LocalPosition = new Vector3(target, value.Z);
        }
    }

    public float Rotation
    {
        get { float r = _localRotation; for (var p = Parent; p != null; p = p.Parent) r += p._localRotation; return r; }
        set => LocalRotation = value - (Parent?.Rotation ?? 0);
    }

    public Vector3 LossyScale
    {
        get { var s = _localScale; for (var p = Parent; p != null; p = p.Parent) s *= p._localScale; return s; }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 world)
        => TryGetWorldInverse(out var inv) ? Vector2.Transform(world, inv) : world;

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false) => GameObject.SetParentInternal(parent, worldPositionStays);

    internal void AttachTo(Transform? parent)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        WorldChanged();
    }

    /// <summary>The child with this name, or a path of names separated by '/' ("Panel/Ok").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public string Path => Parent == null ? GameObject.Name : Parent.Path + "/" + GameObject.Name;
}
