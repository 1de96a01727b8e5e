using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. The world is left-handed:
/// x right, y up, z forward; Euler angles are degrees applied z, then x, then y.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentValue;
    private Vector3 localPositionValue;
    // Walkers check their facing every step and mostly walk straight on, so the forward direction is kept with the
    // rotation; it is declared beside the position, so that a step reads the object in one short stretch.
    private Vector3 worldForward;
    private bool forwardKnown;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;
    // Most walkers stand under an unmoved root, whose matrices are the identity bit for bit; their positions
    // then need no matrix product at all.
    private bool worldIsIdentity;
    // Walkers and particle systems read the world rotation every frame; it changes far less often than positions do.
    private Quaternion worldRotation = Quaternion.Identity;
    private bool rotationDirty = true;
    private bool inverseValid;
    private Matrix4x4 inverseMatrix;
    private bool inverseIsIdentity;
    // The enabled mesh renderers on this object, linked through themselves, so that a move reaches their draws.
    private Rendering.MeshRenderer? firstRenderer;

    internal Transform()
    {
    }

    public Transform? parent => parentValue;

    /// <summary>The object's UI rectangle, when it has one; it re-places itself when the parent changes.</summary>
    internal UI.RectTransform? Rect { get; set; }

    public int childCount => children.Count;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            // An unchanged value leaves every cached matrix right: animations set the same pose frame after frame.
            if (value == localPositionValue)
            {
                return;
            }

            localPositionValue = value;
            MarkDirty(rotated: false);
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (normalized == localRotationValue)
            {
                return;
            }

            localRotationValue = normalized;
            MarkDirty(rotated: true);
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (value == localScaleValue)
            {
                return;
            }

            localScaleValue = value;
            MarkDirty(rotated: false);
        }
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(localRotationValue);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 position
    {
        // The parent's matrix is enough: walkers ask for their position every step, and their own matrix
        // would otherwise be rebuilt each time.
        get => parent is null ? localPositionValue : parent.ToWorld(localPositionValue);
        set => localPosition = parent is null ? value : parent.ToLocal(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (rotationDirty)
            {
                worldRotation = parent is null ? localRotationValue : Quaternion.Normalize(parent.rotation * localRotationValue);
                rotationDirty = false;
            }

            return worldRotation;
        }

        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    public Vector3 lossyScale => parent is null ? localScaleValue : parent.lossyScale * localScaleValue;

    public Vector3 forward
    {
        get
        {
            // Known only while the rotation it came from is: a turn clears both.
            if (!forwardKnown)
            {
                worldForward = Vector3.Transform(Vector3.UnitZ, rotation);
                forwardKnown = true;
            }

            return worldForward;
        }

        set => rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix => WorldMatrix();

    // Children placed in world space ask for this every time they move, so it is kept until the matrix changes.
    public Matrix4x4 worldToLocalMatrix => InverseWorldMatrix();

    /// <summary>
    /// Whether the world position is the local one as it stands (no parent) or plus zero (a parent whose
    /// matrices are known to be exactly the identity): the cases <see cref="position"/> settles without a product.
    /// </summary>
    internal bool HasPlainPosition =>
        parent is null || (!parent.worldDirty && parent.worldIsIdentity && parent.inverseValid && parent.inverseIsIdentity);

    /// <summary><see cref="position"/> where <see cref="HasPlainPosition"/> holds.</summary>
    internal Vector3 PlainPosition => parent is null ? localPositionValue : localPositionValue + Vector3.Zero;

    /// <summary>Forward, when it is known without reading the rotation.</summary>
    internal bool TryKnownForward(out Vector3 value)
    {
        value = worldForward;
        return forwardKnown;
    }

    /// <summary>
    /// Asks memory for the lines holding what a walker's step reads of its transform, the parent through the
    /// facing, and for no other: the step of a few hundred walkers a frame waits on little else.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void PrefetchStepFields(Transform? t)
    {
        if (t is not null)
        {
            MemoryHints.PrefetchBytes(t, StepFields.First, StepFields.Last);
        }
    }

    /// <summary>
    /// Sets <see cref="position"/> where <see cref="HasPlainPosition"/> holds, as its setter would, but leaves the
    /// marking of moved matrices to the caller: true when <see cref="MarkMoved"/> must follow.
    /// </summary>
    internal bool SetPlainPosition(Vector3 value)
    {
        var local = parent is null ? value : value + Vector3.Zero;
        if (local == localPositionValue)
        {
            return false;
        }

        localPositionValue = local;
        return !worldDirty;
    }

    internal void MarkMoved() => MarkDirty(rotated: false);

    private static (int First, int Last) StepFields { get; } = FindStepFields();

    // From the object's start, as the collector may move an object but not change its layout: the least span
    // holding every field a walker's step reads, whatever order the runtime lays them out in.
    private static (int First, int Last) FindStepFields()
    {
        var t = (Transform)RuntimeHelpers.GetUninitializedObject(typeof(Transform));
        (int Start, int Size)[] fields =
        [
            (MemoryHints.OffsetOf(t, ref Unsafe.As<Transform?, byte>(ref t.parentValue)), IntPtr.Size),
            (MemoryHints.OffsetOf(t, ref Unsafe.As<bool, byte>(ref t.forwardKnown)), sizeof(bool)),
            (MemoryHints.OffsetOf(t, ref Unsafe.As<bool, byte>(ref t.worldDirty)), sizeof(bool)),
            (MemoryHints.OffsetOf(t, ref Unsafe.As<Vector3, byte>(ref t.localPositionValue)), Unsafe.SizeOf<Vector3>()),
            (MemoryHints.OffsetOf(t, ref Unsafe.As<Vector3, byte>(ref t.worldForward)), Unsafe.SizeOf<Vector3>()),
        ];
        return (fields.Min(f => f.Start), fields.Max(f => f.Start + f.Size - 1));
    }

    // By reference: a child's every position read or write would otherwise copy the whole matrix.
    private ref readonly Matrix4x4 WorldMatrix()
    {
        if (worldDirty)
        {
            var local = LocalMatrix();
            worldMatrix = parent is null ? local : local * parent.WorldMatrix();
            worldIsIdentity = IsExactIdentity(worldMatrix);
            worldDirty = false;
            inverseValid = false;
        }

        return ref worldMatrix;
    }

    private ref readonly Matrix4x4 InverseWorldMatrix()
    {
        ref readonly var world = ref WorldMatrix();
        if (!inverseValid)
        {
            inverseMatrix = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
            inverseIsIdentity = IsExactIdentity(inverseMatrix);
            inverseValid = true;
        }

        return ref inverseMatrix;
    }

    // Adding zero gives the very floats the product with the identity gives for finite points, -0 made 0 included.
    // The products are out of line, so that a walker's step, which inlines these, keeps its values in registers.
    private Vector3 ToWorld(Vector3 local) => !worldDirty && worldIsIdentity ? local + Vector3.Zero : TransformToWorld(local);

    private Vector3 ToLocal(Vector3 point) => !worldDirty && inverseValid && inverseIsIdentity ? point + Vector3.Zero : TransformToLocal(point);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 TransformToWorld(Vector3 local)
    {
        ref readonly var world = ref WorldMatrix();
        return worldIsIdentity ? local + Vector3.Zero : Vector3.Transform(local, world);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 TransformToLocal(Vector3 point)
    {
        ref readonly var inverse = ref InverseWorldMatrix();
        return inverseIsIdentity ? point + Vector3.Zero : Vector3.Transform(point, inverse);
    }

    // The value test first: it is cheap and turns down nearly every matrix; only an identity's zeros need their signs read.
    private static bool IsExactIdentity(in Matrix4x4 m)
    {
        var identity = Matrix4x4.Identity;
        return m.IsIdentity
            && MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in identity)));
    }

    // Scale, then rotation, then translation: the rotation's rows scaled and the translation set, which is what
    // the two matrix products give, at a fraction of their cost for every moving mesh.
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotationValue);
        var s = localScaleValue;
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.Translation = localPositionValue;
        return m;
    }

    public Transform GetChild(int index)
    {
        if (index < 0 || index >= children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{name}\" has {children.Count} children.");
        }

        return children[index];
    }

    public IEnumerable<Transform> Children() => children;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? sceneObject.OwnerScene?.RootIndexOf(sceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            sceneObject.OwnerScene?.MoveRoot(sceneObject, index);
            return;
        }

        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        UI.Canvas.TreeChanged(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a path of names separated by "/" (for example "Panel/Title").</summary>
    public Transform? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            node = node.children.FirstOrDefault(c => c.name == part);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"\"{name}\" cannot become a child of its own descendant \"{newParent.name}\".");
        }

        var obj = sceneObject;
        var anchoredBefore = Rect?.AnchoredBeforeReparent() ?? default;
        PlainTransformMoved();
        bool wasActive = obj.activeInHierarchy;
        // Only a move that keeps the world placement reads it: every pool's put-away and hand-out keeps the local one.
        var world = worldPositionStays ? (position, rotation, lossyScale) : default;

        var oldScene = newParent is null ? root.sceneObject.OwnerScene : null;
        DetachFromParent();
        if (newParent is null)
        {
            (oldScene ?? obj.Engine.Scenes.activeScene).AddRoot(obj);
        }
        else
        {
            newParent.children.Add(this);
            parentValue = newParent;
            obj.Engine.Lifecycle.NoteHierarchyChanged();
        }

        if (worldPositionStays)
        {
            position = world.position;
            rotation = world.rotation;
            var parentScale = parent?.lossyScale ?? Vector3.One;
            var worldScale = world.lossyScale;
            localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }

        MarkDirty(rotated: true);
        Rect?.Reparented(worldPositionStays, anchoredBefore);
        PlainTransformMoved();
        bool isActive = obj.activeInHierarchy;
        if (wasActive != isActive)
        {
            obj.Engine.Lifecycle.OnHierarchyActiveChanged(obj, isActive);
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var delta = EulerMath.FromEuler(eulers);
        if (relativeTo == Space.Self)
        {
            localRotation = localRotationValue * delta;
        }
        else
        {
            rotation = delta * rotation;
        }
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.LengthSquared() > 1e-12f)
        {
            rotation = EulerMath.LookRotation(direction, worldUp);
        }
    }

    internal void DetachFromParent()
    {
        if (parent is null)
        {
            sceneObject.OwnerScene?.RemoveRoot(sceneObject);
            return;
        }

        parent.DetachChild(this);
        parentValue = null;
        sceneObject.Engine.Lifecycle.NoteHierarchyChanged();
        MarkDirty(rotated: true);
    }

    // By reference: the school's node holds every student.
    internal void DetachChild(Transform child) => ReferenceLists.Remove(children, child);

    // A transform without a rectangle may still carry UI below it, so its move changes the trees of the canvases it leaves and joins.
    private void PlainTransformMoved()
    {
        if (Rect is null)
        {
            UI.Canvas.TreeChanged(this);
        }
    }

    private static float SafeDivide(float a, float b) => Math.Abs(b) < 1e-12f ? a : a / b;

    internal void AddRenderer(Rendering.MeshRenderer renderer)
    {
        renderer.NextOnTransform = firstRenderer;
        firstRenderer = renderer;
    }

    internal void RemoveRenderer(Rendering.MeshRenderer renderer)
    {
        ref var link = ref firstRenderer;
        while (link is not null && !ReferenceEquals(link, renderer))
        {
            link = ref link.NextOnTransform;
        }

        if (link is not null)
        {
            link = renderer.NextOnTransform;
        }

        renderer.NextOnTransform = null;
    }

    /// <summary>Tells this object's renderers that what they draw changed other than its place (its layer).</summary>
    internal void RedrawRenderers()
    {
        for (var r = firstRenderer; r is not null; r = r.NextOnTransform)
        {
            r.Redraw();
        }
    }

    // A dirty transform's whole subtree is dirty already: a world matrix or rotation is only ever cleaned after
    // its parent's. Moves and scalings leave the world rotations as they are.
    private void MarkDirty(bool rotated)
    {
        if (worldDirty && (rotationDirty || !rotated))
        {
            return;
        }

        worldDirty = true;
        for (var r = firstRenderer; r is not null; r = r.NextOnTransform)
        {
            r.Moved();
        }

        if (rotated)
        {
            rotationDirty = true;
            forwardKnown = false;
        }

        foreach (var child in children)
        {
            child.MarkDirty(rotated);
        }
    }
}
