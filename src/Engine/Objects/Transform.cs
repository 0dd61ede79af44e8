// Transform: position, rotation and scale of a game object relative to its parent, and the hierarchy.
// Contract: world matrices are cached and recomputed only when this transform or an ancestor changed; a
// change marks the whole subtree dirty and bumps every version in it. Row-vector convention of System.Numerics: world = local * parentWorld.
using System.Numerics;
using Engine.Mathematics;

namespace Engine;

public class Transform : Component
{
    [NonSerialized] internal Transform? parentTransform;
    [NonSerialized] internal readonly List<Transform> children = new();
    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;
    [NonSerialized] Matrix4x4 localToWorld = Matrix4x4.Identity;
    [NonSerialized] Quaternion worldRotation = Quaternion.Identity;
    [NonSerialized] bool dirty;
    [NonSerialized] int changeVersion;
    // children.Count kept beside the version: the list is an object of its own, and every move asks whether
    // there are children to mark (most transforms have none), so a crowd of moving roots would read it each frame.
    [NonSerialized] int childTally;
    // parentTransform is null, kept beside the local pose: the runtime puts references at the front of the object,
    // and the hot readers of a root's pose (physics, the crowd) would otherwise read two lines for one answer.
    [NonSerialized] bool isRoot = true;
    // Only a subclass can have the change hook: a plain transform skips the virtual call, which would read the
    // object's type word, a line of its own apart from the pose on most moves.
    [NonSerialized] readonly bool changeHooked;

    public Transform() => changeHooked = GetType() != typeof(Transform);

    /// <summary>
    /// The components told of every move of this transform or an ancestor (colliders keep the physics query grid
    /// current). The first sits in a field of its own, as most moving objects have one collider and the move then
    /// reads no list.
    /// </summary>
    [NonSerialized] Component? moveListener;
    [NonSerialized] List<Component>? moreMoveListeners;

    /// <summary>Tells component of every move of this transform or an ancestor (Component.TransformMoved).</summary>
    internal void AddMoveListener(Component component)
    {
        if (moveListener is null) moveListener = component;
        else (moreMoveListeners ??= new List<Component>()).Add(component);
    }

    internal void RemoveMoveListener(Component component)
    {
        if (ReferenceEquals(moveListener, component)) moveListener = null;
        else moreMoveListeners?.Remove(component);
    }

    static int parentingEpochValue;

    /// <summary>Grows whenever any transform anywhere gets a new parent (colliders keep the body they found until it does).</summary>
    internal static int parentingEpoch => Volatile.Read(ref parentingEpochValue);

    static void NoteParenting() => Interlocked.Increment(ref parentingEpochValue);

    /// <summary>Grows whenever this transform or an ancestor moves; renderers and layouts compare it.</summary>
    public int version => changeVersion;

    // ---- hierarchy ----

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.scene?.RootIndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) { gameObject.scene?.MoveRoot(gameObject, index); return; }
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnHierarchyOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
                if (child.gameObject.name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentTransform || destroyed) return;
        var go = gameObject;
        if (newParent is not null)
        {
            if (newParent.IsChildOf(this)) { Log.Error($"Cannot parent '{go.name}' under its own descendant '{newParent.gameObject.name}'."); return; }
            var p = newParent.gameObject;
            if (p.isTemplate != go.isTemplate || (!p.isTemplate && p.world != go.world))
            {
                Log.Error($"Cannot parent '{go.name}' under '{p.name}': a template and a scene object (or two worlds) do not mix.");
                return;
            }
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        if (parentTransform is null) go.ownerScene?.RemoveRoot(go);
        else parentTransform.DropChild(this);
        parentTransform = newParent;
        isRoot = newParent is null;
        NoteParenting();
        if (newParent is null)
        {
            go.ownerScene?.AddRoot(go);
        }
        else
        {
            newParent.AdoptChild(this);
            if (go.ownerScene != newParent.gameObject.ownerScene) go.SetSceneRecursive(newParent.gameObject.ownerScene);
        }

        if (worldPositionStays)
        {
            var parentRot = newParent?.rotation ?? Quaternion.Identity;
            localRotationValue = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            localPositionValue = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        OnParentChanged();
        go.RefreshActivation();
    }

    void AdoptChild(Transform child)
    {
        children.Add(child);
        childTally = children.Count;
    }

    void DropChild(Transform child)
    {
        children.Remove(child);
        childTally = children.Count;
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void AttachToParentRaw(Transform parent)
    {
        parentTransform = parent;
        isRoot = false;
        parent.AdoptChild(this);
        NoteParenting();
        MarkDirty();
    }

    internal void DetachFromParentRaw()
    {
        parentTransform?.DropChild(this);
        parentTransform = null;
        isRoot = true;
        NoteParenting();
    }

    /// <summary>Hook for layout-aware transforms (rect transforms) when the parent changes.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Hook for layout-aware transforms when the order of siblings changes.</summary>
    protected virtual void OnHierarchyOrderChanged() { }

    /// <summary>Hook called after local position, rotation or scale changed (directly or through an ancestor).</summary>
    protected virtual void OnTransformChanged() { }

    internal virtual void CopyFrom(Transform other)
    {
        localPositionValue = other.localPositionValue;
        localRotationValue = other.localRotationValue;
        localScaleValue = other.localScaleValue;
        parentTransform = other.parentTransform;
        isRoot = parentTransform is null;
        children.Clear();
        children.AddRange(other.children);
        childTally = children.Count;
        foreach (var child in children) child.parentTransform = this; // they had a parent already
        if (parentTransform is not null)
        {
            var index = parentTransform.children.IndexOf(other);
            if (index >= 0) parentTransform.children[index] = this;
        }
        NoteParenting();
        MarkDirty();
    }

    // ---- local pose ----

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { if (localPositionValue == value) return; if (!VectorMath.IsFinite(value)) { RejectNaN("localPosition"); return; } localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set { if (!VectorMath.IsFinite(value)) { RejectNaN("localRotation"); return; } localRotationValue = NormalizeSafe(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { if (localScaleValue == value) return; if (!VectorMath.IsFinite(value)) { RejectNaN("localScale"); return; } localScaleValue = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionMath.ToEuler(localRotationValue);
        set => localRotation = QuaternionMath.Euler(value);
    }

    // ---- world pose ----

    public Matrix4x4 localToWorldMatrix
    {
        get { if (dirty) Recompute(); return localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix =>
        Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get
        {
            // A root's world pose is its local one bit for bit: no matrix is needed to answer.
            if (isRoot) return localPositionValue;
            if (dirty) Recompute();
            return localToWorld.Translation;
        }
        set
        {
            if (!VectorMath.IsFinite(value)) { RejectNaN("position"); return; }
            localPosition = isRoot ? value : parentTransform!.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (isRoot) return localRotationValue;
            if (dirty) Recompute();
            return worldRotation;
        }
        set
        {
            if (!VectorMath.IsFinite(value)) { RejectNaN("rotation"); return; }
            var v = NormalizeSafe(value);
            localRotation = isRoot ? v : Quaternion.Normalize(Quaternion.Inverse(parentTransform!.rotation) * v);
        }
    }

    public Vector3 eulerAngles
    {
        get => QuaternionMath.ToEuler(rotation);
        set => rotation = QuaternionMath.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            if (isRoot) return s;
            for (var p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScaleValue;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = QuaternionMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = QuaternionMath.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>
    /// The world pose without bringing the cached matrices up to date: a root's local pose is its world pose, bit
    /// for bit (the matrix only copies it), so a caller that writes the pose back every frame need not have the
    /// matrix rebuilt, nor read the part of the object that holds it.
    /// </summary>
    internal void GetPose(out Vector3 worldPosition, out Quaternion worldRotation)
    {
        if (isRoot)
        {
            worldPosition = localPositionValue;
            worldRotation = localRotationValue;
            return;
        }
        worldPosition = position;
        worldRotation = rotation;
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        if (!VectorMath.IsFinite(worldPosition) || !VectorMath.IsFinite(worldRotation))
        {
            // The setters refuse the bad part and report it.
            rotation = worldRotation;
            position = worldPosition;
            return;
        }
        // Both parts from the parent's pose, then one change: the subtree is marked once, not twice.
        var v = NormalizeSafe(worldRotation);
        var p = isRoot ? null : parentTransform;
        localRotationValue = NormalizeSafe(p is null ? v : Quaternion.Normalize(Quaternion.Inverse(p.rotation) * v));
        localPositionValue = p is null ? worldPosition : p.InverseTransformPoint(worldPosition);
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        localRotation = localRot;
        localPosition = localPos;
    }

    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles, about local axes by default.</summary>
    public void Rotate(Vector3 eulers, bool relativeToSelf = true)
    {
        var q = QuaternionMath.Euler(eulers);
        if (relativeToSelf) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, bool relativeToSelf = true)
    {
        var q = QuaternionMath.AngleAxis(angle, axis);
        if (relativeToSelf) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = QuaternionMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    // ---- conversions between spaces ----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, worldToLocalMatrix);

    // ---- cache ----

    internal void MarkDirty()
    {
        // Every change reaches the whole subtree, even one already dirty, so that a reader who compared
        // versions without reading the pose still sees the second move.
        dirty = true;
        changeVersion++;
        moveListener?.TransformMoved();
        if (moreMoveListeners is not null)
            for (var i = 0; i < moreMoveListeners.Count; i++) moreMoveListeners[i].TransformMoved();
        if (changeHooked) OnTransformChanged();
        if (childTally == 0) return;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Recompute()
    {
        // Scale, then rotation, then translation, composed in place: the rows of the rotation scaled and the
        // translation set are the very products the two matrix multiplications would form (their other terms
        // are exact zeros and ones), at a fraction of the work.
        var local = Matrix4x4.CreateFromQuaternion(localRotationValue);
        var s = localScaleValue;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.Translation = localPositionValue;
        if (parentTransform is null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
        }
        else
        {
            localToWorld = local * parentTransform.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentTransform.rotation * localRotationValue);
        }
        dirty = false;
    }

    static Quaternion NormalizeSafe(Quaternion q)
    {
        var len = q.LengthSquared();
        return len < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }


    void RejectNaN(string what) => Log.Error($"Ignored a non-finite {what} for '{gameObject.name}'.");
}
