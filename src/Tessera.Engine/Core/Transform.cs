using System.Numerics;

namespace Tessera.Engine.Core;

/// <summary>
/// Where a node sits: local position, rotation (degrees about the view axis) and scale, relative to
/// the parent. World values are derived lazily; a change marks the subtree dirty. Child order is the
/// sibling order, which is also draw and update order.
/// </summary>
public sealed class Transform
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly List<Transform> childList = [];
    private Vector3 localPos;
    private float localRot;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;

    /// <summary>Where this transform sits in its sibling list (children or scene roots); -1 in none.</summary>
    internal int siblingSlot = -1;

    private bool worldDirty = true;
    private Matrix3x2 worldMatrix;
    private float worldZ;
    private float worldRotation;

    internal Transform(Node node)
    {
        this.node = node;
    }

    /// <summary>The node this transform places.</summary>
    public Node node { get; }

    /// <summary>The parent, or null for a node at the top level of its scene (or a detached template).</summary>
    public Transform? parent => parentTransform;

    /// <summary>Counts changes to the world pose of this transform (its own or an ancestor's).</summary>
    public int version { get; private set; }

    public int childCount => childList.Count;

    internal List<Transform> children => childList;

    public Transform GetChild(int index) => childList[index];

    /// <summary>The child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in childList)
        {
            if (child.node.name == childName)
            {
                return child;
            }
        }

        return null;
    }

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation in degrees about z, in [0, 360).</summary>
    public float localRotation
    {
        get => localRot;
        set
        {
            localRot = NormalizeDegrees(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            Refresh();
            return new Vector3(worldMatrix.M31, worldMatrix.M32, worldZ);
        }

        set
        {
            if (parentTransform == null)
            {
                localPosition = value;
                return;
            }

            var local = parentTransform.InverseTransformPoint(value);
            localPosition = local;
        }
    }

    /// <summary>World rotation in degrees about z, in [0, 360).</summary>
    public float rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set => localRotation = parentTransform == null ? value : value - parentTransform.rotation;
    }

    /// <summary>The product of the scales down the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => parentTransform == null ? localScl : localScl * parentTransform.lossyScale;

    /// <summary>The local x axis in world space.</summary>
    public Vector3 right => TransformDirection(Vector3.UnitX);

    /// <summary>The local y axis in world space.</summary>
    public Vector3 up => TransformDirection(Vector3.UnitY);

    /// <summary>The world matrix for row vectors (scale, rotation, translation, then the parent's).</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, float worldRotationDegrees)
    {
        position = worldPosition;
        rotation = worldRotationDegrees;
    }

    /// <summary>A local point in world space (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(point.X, point.Y), worldMatrix);
        return new Vector3(p.X, p.Y, point.Z + worldZ);
    }

    /// <summary>A world point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Refresh();
        if (!Matrix3x2.Invert(worldMatrix, out var inverse))
        {
            return Vector3.Zero;
        }

        var p = Vector2.Transform(new Vector2(point.X, point.Y), inverse);
        return new Vector3(p.X, p.Y, point.Z - worldZ);
    }

    /// <summary>A direction rotated into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction)
    {
        float r = rotation * DegToRad;
        float c = MathF.Cos(r);
        float s = MathF.Sin(r);
        return new Vector3((direction.X * c) - (direction.Y * s), (direction.X * s) + (direction.Y * c), direction.Z);
    }

    /// <summary>A world direction rotated into local space; scale does not apply.</summary>
    public Vector3 InverseTransformDirection(Vector3 direction)
    {
        float r = -rotation * DegToRad;
        float c = MathF.Cos(r);
        float s = MathF.Sin(r);
        return new Vector3((direction.X * c) - (direction.Y * s), (direction.X * s) + (direction.Y * c), direction.Z);
    }

    /// <summary>
    /// Moves this node under <paramref name="newParent"/> (null: the top level of its scene), at the end
    /// of the new parent's children. With <paramref name="worldPositionStays"/> the world pose is kept.
    /// </summary>
    /// <exception cref="InvalidOperationException">The new parent is this node or one of its descendants.</exception>
    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        node.Reparent(newParent, worldPositionStays, notify: true);

    public int GetSiblingIndex() => SiblingList() == null ? 0 : Math.Max(0, siblingSlot);

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList();
        if (list == null || !Siblings.Holds(list, this))
        {
            return;
        }

        int current = siblingSlot;
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index)
        {
            return;
        }

        Siblings.Remove(list, this);
        Siblings.Insert(list, index, this);
        node.host?.MarkSubtreeChanged(node);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Whether this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void AttachTo(Transform? newParent, int index = -1)
    {
        if (parentTransform != null)
        {
            Siblings.Remove(parentTransform.childList, this);
        }

        parentTransform = newParent;
        if (newParent != null)
        {
            Siblings.Insert(newParent.childList, index < 0 ? newParent.childList.Count : index, this);
        }

        MarkDirty();
    }

    internal void SetLocalDirect(Vector3 position, float rotationDegrees, Vector3 scale)
    {
        localPos = position;
        localRot = NormalizeDegrees(rotationDegrees);
        localScl = scale;
        MarkDirty();
    }

    private List<Transform>? SiblingList()
    {
        if (parentTransform != null)
        {
            return parentTransform.childList;
        }

        return node.scene?.rootTransforms;
    }

    private void MarkDirty()
    {
        // Versions of the whole subtree move, so bodies below a moved parent see that they were moved.
        version++;
        worldDirty = true;
        for (int i = 0; i < childList.Count; i++)
        {
            childList[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        var local = Matrix3x2.CreateScale(localScl.X, localScl.Y)
            * Matrix3x2.CreateRotation(localRot * DegToRad)
            * Matrix3x2.CreateTranslation(localPos.X, localPos.Y);
        if (parentTransform == null)
        {
            worldMatrix = local;
            worldZ = localPos.Z;
            worldRotation = localRot;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorldMatrix;
            worldZ = localPos.Z + parentTransform.worldZ;
            worldRotation = NormalizeDegrees(localRot + parentTransform.worldRotation);
        }

        worldDirty = false;
    }

    internal static float NormalizeDegrees(float degrees)
    {
        if (degrees >= 0f && degrees < 360f)
        {
            return degrees;
        }

        if (!float.IsFinite(degrees))
        {
            return 0f;
        }

        float r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        return r >= 360f ? 0f : r;
    }
}
