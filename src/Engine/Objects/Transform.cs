using System.Numerics;
using Engine.Content;
using Engine.Scripting;

namespace Engine;

/// <summary>
/// Placement of an object and its place in the hierarchy: a parent, ordered children, and a local
/// position, rotation and scale. World values combine the local ones with every parent's; matrices
/// use the row-vector convention of System.Numerics (local-to-world = local * parent's local-to-world).
/// </summary>
[ScriptFacing]
[ContentType]
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld;
    private bool worldStale = true;

    internal Transform()
    {
    }

    /// <summary>
    /// Changes whenever the world placement of this transform (or, for rectangles, its rectangle) may have changed,
    /// so what is drawn from it can be kept until then.
    /// </summary>
    internal long ChangeStamp { get; private set; } = HierarchyChanges.NextStamp();

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, keepWorld: true);
    }

    /// <summary>The top of this transform's hierarchy (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform current = this;
            while (current.parent is not null)
                current = current.parent;
            return current;
        }
    }

    public int ChildCount => children.Count;

    internal IReadOnlyList<Transform> ChildList => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    /// <summary>Local rotation in degrees; see <see cref="EulerConversion"/> for the axis order (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerConversion.FromQuaternion(localRotation);
        set => SetLocalRotation(EulerConversion.ToQuaternion(value));
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => SetLocalScale(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (parent is null)
                SetLocalPosition(value);
            else if (Matrix4x4.Invert(parent.LocalToWorldMatrix, out Matrix4x4 worldToParent))
                SetLocalPosition(Vector3.Transform(value, worldToParent));
        }
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => SetLocalRotation(parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value));
    }

    /// <summary>World rotation in degrees, in the same axis order as <see cref="LocalEulerAngles"/>.</summary>
    public Vector3 EulerAngles
    {
        get => EulerConversion.FromQuaternion(Rotation);
        set => Rotation = EulerConversion.ToQuaternion(value);
    }

    /// <summary>The world direction of the local +Z axis, the way cameras look.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world scale, ignoring the shear that rotated, unevenly scaled parents can add.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Kept until this transform or one above it changes.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldStale)
            {
                localToWorld = parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;
                worldStale = false;
            }
            return localToWorld;
        }
    }

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {children.Count} children.");
        return children[index];
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the top of its scene for null), as
    /// the last child. With <paramref name="keepWorld"/> the world placement stays and the local values
    /// change; without it the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (ReferenceEquals(parent, this.parent))
            return;
        if (parent is not null && parent.IsDestroyed)
            throw new ArgumentException($"The new parent of '{Name}' is destroyed.", nameof(parent));
        if (parent is not null && parent.IsChildOf(this))
            throw new ArgumentException($"'{parent.Name}' is '{Name}' or below it; a transform cannot be its own parent.", nameof(parent));

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        Transform? previous = this.parent;
        GameObject gameObject = GameObject;

        if (previous is not null)
            previous.children.Remove(this);
        else
            gameObject.SceneData?.RemoveRoot(gameObject);
        this.parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            gameObject.MoveToScene(parent.GameObject.SceneData);
        }
        else
            gameObject.SceneData?.AddRoot(gameObject);

        MarkMoved();
        HierarchyChanges.Bump();
        if (keepWorld)
            PlaceInWorld(worldPosition, worldRotation, worldScale);
        OnParentChanged(keepWorld);

        gameObject.RefreshActivation();
        gameObject.NotifyParentChanged();
        previous?.GameObject.NotifyChildrenChanged();
        parent?.GameObject.NotifyChildrenChanged();
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or anywhere below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        ArgumentNullException.ThrowIfNull(ancestor);
        for (Transform? current = this; current is not null; current = current.parent)
        {
            if (ReferenceEquals(current, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>A direct child by name, or a descendant by a "/"-separated path of child names ("a/b/c").</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? current = this;
        foreach (string name in path.Split('/'))
        {
            current = current.children.FirstOrDefault(child => child.Name == name);
            if (current is null)
                return null;
        }
        return current;
    }

    /// <summary>The position among the parent's children, or among the scene's roots for a root.</summary>
    public int GetSiblingIndex() => parent is not null
        ? parent.children.IndexOf(this)
        : GameObject.SceneData?.IndexOfRoot(GameObject) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        }
        else
            GameObject.SceneData?.MoveRoot(GameObject, index);
        HierarchyChanges.Bump();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Takes the place of the transform this one replaces: its links and its local values.</summary>
    internal void TakeOver(Transform previous)
    {
        localPosition = previous.localPosition;
        localRotation = previous.localRotation;
        localScale = previous.localScale;
        parent = previous.parent;
        if (parent is not null)
            parent.children[parent.children.IndexOf(previous)] = this;
        foreach (Transform child in previous.children)
        {
            child.parent = this;
            children.Add(child);
        }
        previous.children.Clear();
        previous.parent = null;
        foreach (Transform child in children)
            child.MarkMoved();
        HierarchyChanges.Bump();
    }

    internal void MarkReplaced() => IsDestroyed = true;

    /// <summary>Runs inside <see cref="SetParent"/> once the new parent is in place, for transforms that lay themselves out in it.</summary>
    private protected virtual void OnParentChanged(bool keptWorld)
    {
    }

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
        MarkMoved();
        HierarchyChanges.Bump();
    }

    /// <summary>
    /// Forgets the world matrices of this transform and everything below it and moves their stamps on. A transform
    /// whose matrix is already forgotten has its whole subtree forgotten too (matrices are worked out top down), so
    /// the walk stops there.
    /// </summary>
    private protected void MarkMoved()
    {
        if (worldStale)
            return;
        worldStale = true;
        ChangeStamp = HierarchyChanges.NextStamp();
        foreach (Transform child in children)
            child.MarkMoved();
    }

    private void SetLocalPosition(Vector3 value)
    {
        bool changed = localPosition != value;
        localPosition = value;
        if (changed)
            MarkMoved();
    }

    private void SetLocalRotation(Quaternion value)
    {
        bool changed = localRotation != value;
        localRotation = value;
        if (changed)
            MarkMoved();
    }

    private void SetLocalScale(Vector3 value)
    {
        bool changed = localScale != value;
        localScale = value;
        if (changed)
            MarkMoved();
    }

    private void PlaceInWorld(Vector3 worldPosition, Quaternion worldRotation, Vector3 worldScale)
    {
        Position = worldPosition;
        Rotation = worldRotation;
        Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
        SetLocalScale(new Vector3(
            Divide(worldScale.X, parentScale.X, localScale.X),
            Divide(worldScale.Y, parentScale.Y, localScale.Y),
            Divide(worldScale.Z, parentScale.Z, localScale.Z)));
    }

    private static float Divide(float value, float by, float fallback) => by == 0f ? fallback : value / by;
}
