using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// Place of an object: parent, children, local position, rotation (degrees about z, counter-clockwise) and scale.
/// World values are derived through the parents: world point = parent(T · R · S · p).
/// </summary>
public class Transform
{
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    // The run's count of placement changes when this transform's own placement (local position, rotation, scale,
    // screen rectangle or parent) last changed.
    private long placedAt;

    private readonly GameObject owner;
    private Transform? parent;

    internal Transform(GameObject owner) { this.owner = owner; }

    public GameObject GameObject => owner;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Placed(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Placed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Placed(); }
    }

    /// <summary>Notes a change of this transform's own placement in the run's count.</summary>
    protected void Placed()
    {
        var rt = owner.runtime;
        placedAt = rt == null ? long.MaxValue : ++rt.placements;
    }

    /// <summary>A mark of the placements so far, for <see cref="MovedSince"/> (outside a run: one that every transform has moved since).</summary>
    public long PlacementMark => owner.runtime?.placements ?? -1;

    /// <summary>
    /// Whether the world placement may have changed since <paramref name="mark"/> was taken: this transform's or a
    /// parent's own placement changed after it.
    /// </summary>
    public bool MovedSince(long mark)
    {
        for (var t = this; t != null; t = t.parent)
            if (t.placedAt > mark) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? LocalRotation : Parent.Rotation + LocalRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale, the product of the scales up the chain.</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>The object's own horizontal axis in world space.</summary>
    public Vector3 Right => Rotate(Vector3.UnitX, Rotation);
    /// <summary>The object's own vertical axis in world space.</summary>
    public Vector3 Up => Rotate(Vector3.UnitY, Rotation);

    /// <summary>A point of this object's local space in world space.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var q = LocalPosition + Rotate(localScale == Vector3.One ? p : localScale * p, localRotation);
        return Parent == null ? q : Parent.TransformPoint(q);
    }

    /// <summary>A world point in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var q = Parent == null ? world : Parent.InverseTransformPoint(world);
        var r = Rotate(q - LocalPosition, -localRotation);
        var s = localScale;
        if (s == Vector3.One) return r;
        return new Vector3(s.X == 0 ? 0 : r.X / s.X, s.Y == 0 ? 0 : r.Y / s.Y, s.Z == 0 ? 0 : r.Z / s.Z);
    }

    /// <summary>A direction of this object's local space in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Rotate(d, Rotation);

    internal static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f) return v;
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    /// <summary>Moves this transform under a new parent (or to the root), keeping its world placement unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        bool wasActive = GameObject.ActiveInHierarchy;
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        Parent?.children.Remove(this);
        this.parent = parent;
        parent?.children.Add(this);
        RectTransform.SizesChanged();
        GameObject.HierarchyChanged();
        Placed();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        var rt = GameObject.runtime;
        if (rt != null)
        {
            // A child takes its root's membership: survivors carry their children across scene changes.
            bool nowActive = GameObject.ActiveInHierarchy;
            if (wasActive != nowActive) rt.OnHierarchyActiveChanged(GameObject, nowActive);
        }
        OnParentChanged();
    }

    protected virtual void OnParentChanged() { }

    /// <summary>The direct child with the name, or a descendant by the path "child/grandchild".</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                t = t.Find(part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in children)
            if (c.GameObject.Name == name && !c.GameObject.destroyed) return c;
        return null;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
    }

    /// <summary>Moves the object along its own axes (rotation only).</summary>
    public void Translate(Vector3 amount) => Position += TransformDirection(amount);

    internal void CopyPlacementFrom(Transform other)
    {
        localPosition = other.localPosition;
        LocalRotation = other.LocalRotation;
        LocalScale = other.LocalScale;
        Placed();
    }
}

/// <summary>
/// Placement of a screen element: anchors (fractions of the parent's rectangle), pivot, anchored position and size delta.
/// Under a parent rectangle its local position is derived: anchor reference point + anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    private float localZ;
    private Vector3 rootPosition;

    internal RectTransform(GameObject owner) : base(owner) { }

    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (!Same(value, anchorMin)) { anchorMin = value; SizesChanged(); Placed(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (!Same(value, anchorMax)) { anchorMax = value; SizesChanged(); Placed(); } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Placed(); }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; Placed(); }
    }

    private Vector2 pivot = new(0.5f, 0.5f), anchoredPosition;

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (!Same(value, sizeDelta)) { sizeDelta = value; SizesChanged(); Placed(); } }
    }

    private RectTransform? ParentRect => Parent as RectTransform;

    // A rectangle's size follows from its own and its ancestors' anchors and size deltas and from its parents; each
    // keeps the size it last worked out with the count of such changes (anywhere) it was worked out at.
    private static long sizeChanges;
    private long sizeAt = -1;
    private Vector2 size;

    internal static void SizesChanged() => Interlocked.Increment(ref sizeChanges);

    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>Size of the rectangle in local units.</summary>
    public Vector2 Size
    {
        get
        {
            long now = Volatile.Read(ref sizeChanges);
            if (sizeAt == now) return size;
            var p = ParentRect;
            size = p == null ? sizeDelta : p.Size * (anchorMax - anchorMin) + sizeDelta;
            sizeAt = now;
            return size;
        }
        set
        {
            var p = ParentRect;
            SizeDelta = p == null ? value : value - p.Size * (AnchorMax - AnchorMin);
        }
    }

    /// <summary>The rectangle in its own local space (lower-left corner at −pivot × size).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference()
    {
        var p = ParentRect!;
        var pr = p.Rect;
        var f = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return new Vector2(pr.X + f.X * pr.Width, pr.Y + f.Y * pr.Height);
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (ParentRect == null) return rootPosition;
            var a = AnchorReference() + AnchoredPosition;
            return new Vector3(a.X, a.Y, localZ);
        }
        set
        {
            if (ParentRect == null) { rootPosition = value; Placed(); return; }
            var a = AnchorReference();
            AnchoredPosition = new Vector2(value.X - a.X, value.Y - a.Y);
            localZ = value.Z;
        }
    }

    /// <summary>Ties the rectangle's corners to the parent's corners (anchors 0,0 and 1,1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = TransformPoint(new Vector3(r.X, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.Y, 0));
    }

    /// <summary>Whether a world point (a screen pixel for overlay canvases) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 p)
    {
        var local = InverseTransformPoint(new Vector3(p, 0));
        var r = Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    internal void CopyRectFrom(RectTransform o)
    {
        AnchorMin = o.AnchorMin; AnchorMax = o.AnchorMax; Pivot = o.Pivot;
        AnchoredPosition = o.AnchoredPosition; SizeDelta = o.SizeDelta;
        SizesChanged();
        localZ = o.localZ; rootPosition = o.rootPosition;
        Placed();
    }
}
