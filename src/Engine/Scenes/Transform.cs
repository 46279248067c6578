using System.Numerics;

namespace CityBus.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent.</summary>
public sealed class Transform
{
    private readonly SceneObject _owner;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;

    internal Transform(SceneObject owner) => _owner = owner;

    public Vector3 LocalPosition { get => _position; set { _position = value; Touch(); } }
    public Quaternion LocalRotation { get => _rotation; set { _rotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _scale; set { _scale = value; Touch(); } }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_scale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            var local = LocalMatrix;
            var parent = _owner.Parent;
            return parent is null ? local : local * parent.Transform.WorldMatrix;
        }
    }

    /// <summary>World position; setting it keeps the object where asked whatever its parent's pose.</summary>
    public Vector3 Position
    {
        get => _owner.Parent is null ? _position : Vector3.Transform(_position, _owner.Parent.Transform.WorldMatrix);
        set
        {
            var parent = _owner.Parent;
            if (parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.Transform.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation (ignores non-uniform parent scale, which the game does not use on moving things).</summary>
    public Quaternion Rotation
    {
        get => _owner.Parent is null ? _rotation : Quaternion.Normalize(_owner.Parent.Transform.Rotation * _rotation);
        set
        {
            var parent = _owner.Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Transform.Rotation) * value;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Yaw in radians about +Y: 0 faces -Z, a positive yaw turns left (towards -X).</summary>
    public static Quaternion FromYaw(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

    // Kept as a hook so a later cache of world matrices has one place to invalidate.
    private static void Touch() { }
}
