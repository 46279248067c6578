using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent.</summary>
public sealed class Transform
{
    private readonly SceneObject _owner;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;

    // World matrices are asked for far more often than they change (physics, traffic and drawing read
    // them every step), so they are cached: a cache is good while this transform's version and the
    // stamp of its parent's cache are the ones it was built from. The formulas are the same as
    // computing afresh, so cached and fresh values are equal to the bit.
    private int _version;
    private Matrix4x4 _local;
    private int _localVersion = -1;
    private Matrix4x4 _world;
    private int _worldVersion = -1;
    private Transform? _worldParent;
    private int _worldParentStamp;
    /// <summary>Changes whenever the world cache is rebuilt, so children know theirs is stale.</summary>
    private int _stamp;
    private Matrix4x4 _inverse;
    private int _inverseStamp = -1;

    internal Transform(SceneObject owner) => _owner = owner;

    public Vector3 LocalPosition { get => _position; set { _position = value; Touch(); } }
    public Quaternion LocalRotation { get => _rotation; set { _rotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _scale; set { _scale = value; Touch(); } }

    /// <summary>
    /// A shift that only drawing sees, in this object's own space ahead of its pose: a body riding up
    /// onto a kerb, a wheel on the paving. Physics, triggers and every position game code reads ignore it.
    /// </summary>
    public Matrix4x4 DrawOffset { get; set; } = Matrix4x4.Identity;

    /// <summary>The pose drawing uses relative to the parent: <see cref="DrawOffset"/>, then the local pose.</summary>
    public Matrix4x4 DrawLocalMatrix => DrawOffset.IsIdentity ? LocalMatrix : DrawOffset * LocalMatrix;

    /// <summary>Where the object is drawn: its own and its parents' draw offsets over the world pose.</summary>
    public Matrix4x4 DrawWorldMatrix => _owner.Parent is { } p ? DrawLocalMatrix * p.Transform.DrawWorldMatrix : DrawLocalMatrix;

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (_localVersion != _version)
            {
                _local = Matrix4x4.CreateScale(_scale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
                _localVersion = _version;
            }
            return _local;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>World position; setting it keeps the object where asked whatever its parent's pose.</summary>
    public Vector3 Position
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var parent = _owner.Parent;
            if (parent is null) return _position;
            var t = parent.Transform;
            t.Refresh();
            return Vector3.Transform(_position, t._world);
        }
        set
        {
            var parent = _owner.Parent;
            if (parent is null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, parent.Transform.InverseWorld);
        }
    }

    /// <summary>World rotation (ignores non-uniform parent scale, which the game does not use on moving things).</summary>
    public Quaternion Rotation
    {
        // Asked of every moving thing every step, and through each of its parents in turn (so never inlined).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    private void Touch() => _version++;

    /// <summary>Brings the world cache up to date, parents first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        var parent = _owner.Parent?.Transform;
        if (parent is null)
        {
            if (_worldVersion == _version && _worldParent is null) return;
            _world = LocalMatrix;
            _worldParent = null;
        }
        else
        {
            parent.Refresh();
            if (_worldVersion == _version && _worldParent == parent && _worldParentStamp == parent._stamp) return;
            _world = LocalMatrix * parent._world;
            _worldParent = parent;
            _worldParentStamp = parent._stamp;
        }
        _worldVersion = _version;
        _stamp++;
    }

    private Matrix4x4 InverseWorld
    {
        get
        {
            Refresh();
            if (_inverseStamp != _stamp)
            {
                Matrix4x4.Invert(_world, out _inverse);
                _inverseStamp = _stamp;
            }
            return _inverse;
        }
    }
}
