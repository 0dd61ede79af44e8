// RectTransform: the layout node of a UI object. Its rectangle follows from the parent's rectangle, two anchors
// (fractions of the parent), a pivot (fraction of its own rectangle), an anchored position (the pivot's offset
// from the anchors' reference point) and a size delta (the size beyond the anchors' span). UI space: y up,
// origin bottom-left, canvas units.
// Key decision: the layout is resolved lazily and cached per node. A node recomputes only when one of its own
// values changed or its parent's rectangle changed (each rectangle carries a version that grows when it
// changes), so an unchanged tree costs a few integer comparisons per node and allocates nothing. The result is
// written into the plain transform's local position, so world matrices, drawing and tweens of position keep
// working; a local position set through the plain transform API is adopted as a new anchored position.
// A change made through a setter is applied to this node and the nodes below it at once, so world positions
// read right after it are current.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

public class RectTransform : Transform
{
    Vector2 anchorMinValue = new(0.5f, 0.5f);
    Vector2 anchorMaxValue = new(0.5f, 0.5f);
    Vector2 pivotValue = new(0.5f, 0.5f);
    Vector2 anchoredPositionValue;
    Vector2 sizeDeltaValue = new(100f, 100f);

    [NonSerialized] int settingsVersion = 1;
    [NonSerialized] int resolvedSettingsVersion;
    [NonSerialized] RectTransform? resolvedParent;
    [NonSerialized] int resolvedParentRectVersion;
    [NonSerialized] int rectVersionValue;
    [NonSerialized] Rect cachedRect;
    [NonSerialized] Vector2 writtenLocalXY;
    [NonSerialized] bool hasWrittenLocal;

    /// <summary>Grows whenever one of the five layout values changes (layout groups compare it).</summary>
    internal int SettingsVersion => settingsVersion;

    /// <summary>Grows whenever the computed rectangle changes.</summary>
    internal int RectVersion { get { EnsureResolved(); return rectVersionValue; } }

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Set(ref anchorMinValue, value, nameof(anchorMin));
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Set(ref anchorMaxValue, value, nameof(anchorMax));
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => Set(ref pivotValue, value, nameof(pivot));
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Set(ref sizeDeltaValue, value, nameof(sizeDelta));
    }

    public Vector2 anchoredPosition
    {
        get { AdoptExternalMove(); return anchoredPositionValue; }
        set => Set(ref anchoredPositionValue, value, nameof(anchoredPosition));
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (float.IsFinite(value.Z)) localPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            if (!VectorMath.IsFinite(value)) { Reject(nameof(offsetMin)); return; }
            var offset = value - offsetMin;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition = anchoredPositionValue + offset * (Vector2.One - pivotValue);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            if (!VectorMath.IsFinite(value)) { Reject(nameof(offsetMax)); return; }
            var offset = value - offsetMax;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition = anchoredPositionValue + offset * pivotValue;
        }
    }

    /// <summary>The computed rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get { EnsureResolved(); return cachedRect; }
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        if (!float.IsFinite(size)) { Reject(nameof(SetSizeWithCurrentAnchors)); return; }
        var i = (int)axis;
        var parentSize = ParentSize();
        var delta = sizeDeltaValue;
        delta = With(delta, i, size - Get(parentSize, i) * (Get(anchorMaxValue, i) - Get(anchorMinValue, i)));
        sizeDelta = delta;
    }

    /// <summary>Pins both anchors of one axis to a parent edge and places the rectangle inset from it.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        if (!float.IsFinite(inset) || !float.IsFinite(size)) { Reject(nameof(SetInsetAndSizeFromParentEdge)); return; }
        var i = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var far = edge is RectEdge.Top or RectEdge.Right;
        var anchor = far ? 1f : 0f;
        AdoptExternalMove();
        anchorMin = With(anchorMinValue, i, anchor);
        anchorMax = With(anchorMaxValue, i, anchor);
        sizeDelta = With(sizeDeltaValue, i, size);
        var p = Get(pivotValue, i);
        anchoredPosition = With(anchoredPositionValue, i, far ? -inset - size * (1f - p) : inset + size * p);
    }

    /// <summary>The four corners of the rectangle in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) { Log.Error("GetWorldCorners needs room for four corners."); return; }
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The four corners in local space, in the same order as GetWorldCorners.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) { Log.Error("GetLocalCorners needs room for four corners."); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    /// <summary>The axis-aligned box of the world corners, in world x and y.</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float minX = c[0].X, minY = c[0].Y, maxX = c[0].X, maxY = c[0].Y;
        for (var i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, c[i].X); maxX = MathF.Max(maxX, c[i].X);
            minY = MathF.Min(minY, c[i].Y); maxY = MathF.Max(maxY, c[i].Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>Resolves this node and its ancestors now (done anyway before drawing and raycasting).</summary>
    public void ForceUpdateRectTransforms() => EnsureResolved();

    // ---- resolution ----

    internal void EnsureResolved()
    {
        var p = parentTransform as RectTransform;
        p?.EnsureResolved();
        ResolveSelf(p);
    }

    /// <summary>Resolves this node assuming its parent is already resolved (tree walks go top-down).</summary>
    internal void ResolveSelf(RectTransform? p)
    {
        AdoptExternalMoveResolved(p);
        var parentVersion = p?.rectVersionValue ?? 0;
        if (resolvedSettingsVersion == settingsVersion && resolvedParent == p && resolvedParentRectVersion == parentVersion) return;
        resolvedSettingsVersion = settingsVersion;
        resolvedParent = p;
        resolvedParentRectVersion = parentVersion;

        var parentRect = p?.cachedRect ?? default;
        var size = parentRect.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        var r = new Rect(-pivotValue * size, size);
        if (r != cachedRect) { cachedRect = r; rectVersionValue++; }

        var local = Reference(parentRect) + anchoredPositionValue;
        var lp = localPosition;
        if (lp.X != local.X || lp.Y != local.Y) localPosition = new Vector3(local, lp.Z);
        writtenLocalXY = local;
        hasWrittenLocal = true;
    }

    // The point the anchored position is measured from, in the parent's local space.
    Vector2 Reference(Rect parentRect) =>
        parentRect.min + parentRect.size * (anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue);

    // A local position written through the plain transform API (a tween, SetParent keeping the world place)
    // becomes the anchored position that puts the pivot there.
    void AdoptExternalMove()
    {
        if (!hasWrittenLocal) return;
        var lp = localPosition;
        if (lp.X == writtenLocalXY.X && lp.Y == writtenLocalXY.Y) return;
        var p = parentTransform as RectTransform;
        p?.EnsureResolved();
        AdoptExternalMoveResolved(p);
    }

    void AdoptExternalMoveResolved(RectTransform? p)
    {
        if (!hasWrittenLocal) return;
        var lp = localPosition;
        if (lp.X == writtenLocalXY.X && lp.Y == writtenLocalXY.Y) return;
        var local = new Vector2(lp.X, lp.Y);
        anchoredPositionValue = local - Reference(p?.cachedRect ?? default);
        writtenLocalXY = local;
        settingsVersion++;
    }

    Vector2 ParentSize()
    {
        if (parentTransform is not RectTransform p) return Vector2.Zero;
        p.EnsureResolved();
        return p.cachedRect.size;
    }

    void Set(ref Vector2 field, Vector2 value, string what)
    {
        if (!VectorMath.IsFinite(value)) { Reject(what); return; }
        AdoptExternalMove();
        if (field == value) return;
        field = value;
        settingsVersion++;
        ResolveSubtree(parentTransform as RectTransform);
    }

    // Keeps positions read through the plain transform API right at once: this node and, when its rectangle
    // moved, the nodes below (each of which recomputes only if it depends on what changed).
    void ResolveSubtree(RectTransform? p)
    {
        p?.EnsureResolved();
        var before = rectVersionValue;
        ResolveSelf(p);
        if (before == rectVersionValue) return;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.ResolveSubtree(this);
    }

    // A copy made by instantiation keeps the original's anchored layout (its copied local position is not a move).
    protected internal override void OnAttached()
    {
        TakeLocalAsWritten();
        EnsureResolved();
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        TakeLocalAsWritten();
    }

    // From here on, a local position different from this one is a move made through the plain transform API.
    void TakeLocalAsWritten()
    {
        var lp = localPosition;
        writtenLocalXY = new Vector2(lp.X, lp.Y);
        hasWrittenLocal = true;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
    void Reject(string what) => Log.Error($"Ignored a non-finite {what} for '{gameObject.name}'.");
}
