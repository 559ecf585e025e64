using System.Numerics;

namespace Durak.Engine.Scenes;

// The transform: local position (z is depth), Euler angles in degrees applied z, then x, then y,
// and scale; the world matrix is cached and recomputed when this object or an ancestor moves.
public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            SetLocalPositionSilently(value);
            Rect?.OnLocalPositionSet();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            if (_localEuler == value)
                return;
            _localEuler = value;
            TransformChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
                return;
            // A canvas piece that grows or shrinks (a bubble popping up, a portrait's pulse) changes only where its
            // subtree paints, before and after.
            var before = _live && Rect is not null && Parent is { } parent ? UI.Graphic.SubtreeBounds(this, parent) : null;
            _localScale = value;
            if (before is { } was)
            {
                InvalidateWorld();
                if (UI.Graphic.SubtreeBounds(this, Parent!) is { } now)
                {
                    Scene?.MarkChanged(Parent!, Rendering.Rect.Union(was, now));
                    return;
                }
            }

            TransformChanged();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * EulerAngles.ToMatrix(_localEuler) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Maps this object's local space to the world (row vectors: point × matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }

            return _world;
        }
    }

    /// <summary>World position; setting it moves the object so that it is seen there.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World Euler angles in degrees (exact for rotations about the depth axis, the table's case).</summary>
    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromMatrix(WorldMatrix);
        set
        {
            var parentRotation = Parent is null ? Matrix4x4.Identity : EulerAngles.RotationOnly(Parent.WorldMatrix);
            Matrix4x4.Invert(parentRotation, out var inverse);
            LocalEulerAngles = EulerAngles.FromMatrix(EulerAngles.ToMatrix(value) * inverse);
        }
    }

    /// <summary>World scale along the object's own axes.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 Forward => Vector3.Normalize(TransformDirection(Vector3.UnitZ));
    public Vector3 Up => Vector3.Normalize(TransformDirection(Vector3.UnitY));
    public Vector3 Right => Vector3.Normalize(TransformDirection(Vector3.UnitX));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var inverse))
            throw new InvalidOperationException($"'{Path}' has a degenerate transform (zero scale); world points cannot be mapped into it.");
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    public void SetLocalPositionAndRotation(Vector3 position, Vector3 eulerAngles)
    {
        LocalPosition = position;
        LocalEulerAngles = eulerAngles;
    }

    internal void SetLocalPositionSilently(Vector3 value)
    {
        if (_localPosition == value)
            return;
        _localPosition = value;
        TransformChanged();
    }

    /// <summary>Sets local values so that the world matrix becomes <paramref name="world"/> (decomposed into position, rotation, scale).</summary>
    internal void SetWorldMatrix(Matrix4x4 world)
    {
        var local = world;
        if (Parent is not null && Matrix4x4.Invert(Parent.WorldMatrix, out var inverse))
            local = world * inverse;
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localEuler = EulerAngles.FromMatrix(Matrix4x4.CreateFromQuaternion(rotation));
        }

        _localPosition = translation;
        TransformChanged();
        Rect?.OnLocalPositionSet();
    }

    private void TransformChanged()
    {
        InvalidateWorld();
        Scene?.MarkChanged(this);
    }

    private void InvalidateWorld()
    {
        if (_worldDirty && _children.Count == 0)
            return;
        _worldDirty = true;
        foreach (var child in _children)
            child.InvalidateWorld();
    }
}
