namespace IronRails.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. World values are cached and
/// recomputed lazily after a change anywhere up the chain.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new(0);
    private Transform? parentRef;
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.identity;
    private Vector3 localScl = Vector3.one;
    private Matrix4x4 worldMatrix = Matrix4x4.identity;
    private Matrix4x4 worldToLocal = Matrix4x4.identity;
    private Quaternion worldRot = Quaternion.identity;
    private bool isRotationDirty;
    private Vector3 worldScl = Vector3.one;
    private bool isWorldDirty = true;
    private bool isInverseDirty = true;
    private static int stampCounter;

    // When something below last moved or was re-parented; see ObserveChanges.
    private long belowChangeClock;
    private long belowMoveClock;
    private static long changeClock;
    private static long observedClock;
    private static int hierarchyCounter;

    /// <summary>Changes whenever this transform or one above it moves; lets caches such as the broadphase notice.</summary>
    public int changeStamp { get; private set; }

    /// <summary>
    /// The change clock when a transform below this one (not this one itself) last moved,
    /// turned, scaled or was re-parented, or 0. A cache of a whole figure stays good while this
    /// is not past the clock read when the cache was made.
    /// </summary>
    public long belowChangedAt => belowChangeClock;

    /// <summary>
    /// As <see cref="belowChangedAt"/>, for changes other than rotations: a transform below moved,
    /// was scaled or re-parented. While only rotations changed below, nothing below is further
    /// from here than the sum of the local offsets on its way up.
    /// </summary>
    public long belowMovedAt => belowMoveClock;

    /// <summary>
    /// Reads the change clock for <see cref="belowChangedAt"/>, and lets later changes stop
    /// marking their ancestors once they meet one marked after this call: each change then
    /// costs its depth once per observation, not every time.
    /// </summary>
    public static long ObserveChanges()
    {
        observedClock = changeClock;
        return changeClock;
    }

    /// <summary>Counts every re-parenting anywhere, so a cache of who sits under whom knows when to check again.</summary>
    public static int hierarchyVersion => hierarchyCounter;

    /// <summary>Registered colliders on this object: while there are any, a change queues it for the broadphase.</summary>
    internal int colliderCount;

    /// <summary>The registered collider when it is the only one (the usual case), so a refresh need not search.</summary>
    internal Collider? soleCollider;

    internal bool isPhysicsQueued;

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null)
            {
                t = t.parentRef;
            }
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parentRef?.children.IndexOf(this) ?? (gameObject.scene?.roots.IndexOf(gameObject) ?? 0);

    public void SetSiblingIndex(int index)
    {
        var list = parentRef?.children;
        if (list is null)
        {
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            var isMoved = !SameVector(localPos, value);
            localPos = value;
            MarkDirty(isMoved);
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            localRot = value.normalized;
            MarkDirty(false);
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            var isMoved = !SameVector(localScl, value);
            localScl = value;
            MarkDirty(isMoved);
        }
    }

    public Vector3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return new Vector3(worldMatrix.m03, worldMatrix.m13, worldMatrix.m23);
        }
        set => localPosition = parentRef is null ? value : parentRef.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            if (isRotationDirty)
            {
                // Made when asked: most bones of a crowd are only ever read as matrices.
                var r = parentRef is { } parent ? parent.rotation * localRot : localRot;
                var n2 = r.x * r.x + r.y * r.y + r.z * r.z + r.w * r.w;
                worldRot = MathF.Abs(n2 - 1f) > 1e-6f ? r.normalized : r;
                isRotationDirty = false;
            }
            return worldRot;
        }
        set => localRotation = parentRef is null ? value : Quaternion.Inverse(parentRef.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated, unevenly scaled parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            EnsureWorld();
            return worldScl;
        }
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (isInverseDirty)
            {
                worldToLocal = worldMatrix.inverse;
                isInverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        var isMoved = !SameVector(localPos, pos);
        localPos = pos;
        localRot = rot.normalized;
        MarkDirty(isMoved);
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == this || ReferenceEquals(newParent, parentRef))
        {
            return;
        }
        for (var p = newParent; p is not null; p = p.parentRef)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot parent {name} under its own child");
            }
        }
        var worldPos = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        var go = gameObject;
        hierarchyCounter++;
        NoteChangeFrom(parentRef, true);
        if (parentRef is not null)
        {
            parentRef.children.Remove(this);
        }
        else
        {
            go.scene?.roots.Remove(go);
        }
        parentRef = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            var newScene = newParent.gameObject.scene;
            if (!ReferenceEquals(newScene, go.scene) || go.isTemplate != newParent.gameObject.isTemplate)
            {
                World.MoveToScene(go, newScene, newParent.gameObject.isTemplate);
            }
        }
        else
        {
            if (go.scene is null && !go.isTemplate)
            {
                go.scene = World.activeScene;
            }
            go.scene?.roots.Add(go);
        }
        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.one;
            localRot = newParent is null ? worldRotation : (Quaternion.Inverse(newParent.rotation) * worldRotation).normalized;
            localPos = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localScl = new Vector3(
                SafeDivide(worldScale.x, parentScale.x),
                SafeDivide(worldScale.y, parentScale.y),
                SafeDivide(worldScale.z, parentScale.z));
        }
        MarkDirty(true);
        World.RefreshActivation(go);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1E-12f ? a : a / b;

    public Vector3 TransformPoint(Vector3 p)
    {
        EnsureWorld();
        return worldMatrix.MultiplyPoint3x4(p);
    }

    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);

    /// <summary>A direction turned by the rotation only (length kept).</summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;

    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;

    /// <summary>A vector turned and scaled (not moved).</summary>
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);

    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles, in local space by default (applied z, x, y).</summary>
    public void Rotate(Vector3 eulers, bool relativeToSelf = true)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeToSelf)
        {
            localRotation = localRot * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    public void Rotate(float x, float y, float z, bool relativeToSelf = true) => Rotate(new Vector3(x, y, z), relativeToSelf);

    public void Rotate(Vector3 axis, float angle, bool relativeToSelf = true)
    {
        if (relativeToSelf)
        {
            localRotation = localRot * Quaternion.AngleAxis(angle, axis);
        }
        else
        {
            rotation = Quaternion.AngleAxis(angle, axis) * rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        if (d.sqrMagnitude > 1E-12f)
        {
            rotation = Quaternion.LookRotation(d, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    /// <summary>The first descendant of that name (a path "a/b" walks one level per segment).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.gameObject.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>The first transform of that name anywhere below (depth first).</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName)
            {
                return c;
            }
            var found = c.FindDeep(childName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentRef)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    internal void SetParentRaw(Transform? p)
    {
        parentRef = p;
        hierarchyCounter++;
        NoteChangeFrom(p, true);
    }

    internal void SetLocalRaw(Vector3 pos, Quaternion rot, Vector3 scl)
    {
        localPos = pos;
        localRot = rot;
        localScl = scl;
        isWorldDirty = true;
        isInverseDirty = true;
    }

    /// <summary>This transform's own values changed (moved: more than its rotation): everything below follows.</summary>
    private void MarkDirty(bool isMoved)
    {
        NoteChangeFrom(parentRef, isMoved);
        MarkWorldDirty();
    }

    private static bool SameVector(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    /// <summary>
    /// Marks that transform and those above it as having a change below (and a move, unless
    /// only a rotation changed), up to one marked since the last observation.
    /// </summary>
    private static void NoteChangeFrom(Transform? t, bool isMoved)
    {
        if (t is null || (t.belowChangeClock > observedClock && (!isMoved || t.belowMoveClock > observedClock)))
        {
            return;
        }
        var now = ++changeClock;
        for (; t is not null; t = t.parentRef)
        {
            var isChangeMarked = t.belowChangeClock > observedClock;
            var isMoveMarked = !isMoved || t.belowMoveClock > observedClock;
            if (isChangeMarked && isMoveMarked)
            {
                return;
            }
            if (!isChangeMarked)
            {
                t.belowChangeClock = now;
            }
            if (!isMoveMarked)
            {
                t.belowMoveClock = now;
            }
        }
    }

    private void MarkWorldDirty()
    {
        changeStamp = ++stampCounter;
        if (colliderCount > 0 && !isPhysicsQueued)
        {
            PhysicsWorld.QueueMoved(this);
        }
        if (isWorldDirty)
        {
            // A dirty transform's children are dirty too: nobody has read them since.
            return;
        }
        isWorldDirty = true;
        isInverseDirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkWorldDirty();
        }
    }

    // Transforms are affine: only the 3x4 parts are composed. An animated crowd updates
    // thousands of bones a frame.
    private void EnsureWorld()
    {
        if (!isWorldDirty)
        {
            return;
        }
        var local = Matrix4x4.TRS(localPos, localRot, localScl);
        if (parentRef is not { } parent)
        {
            worldMatrix = local;
            worldScl = localScl;
        }
        else
        {
            parent.EnsureWorld();
            Matrix4x4.MultiplyAffine(parent.worldMatrix, local, out worldMatrix);
            worldScl = Vector3.Scale(parent.worldScl, localScl);
        }
        isRotationDirty = true;
        isWorldDirty = false;
    }
}
