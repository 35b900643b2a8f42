namespace Stuntline.Engine.Physics;

/// <summary>How a force passed to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over one physics step; mass matters.</summary>
    Force,
    /// <summary>m/s², spread over one physics step; mass ignored.</summary>
    Acceleration,
    /// <summary>N·s, at once; mass matters.</summary>
    Impulse,
    /// <summary>m/s, at once; mass ignored.</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 0,
    FreezePositionY = 1 << 1,
    FreezePositionZ = 1 << 2,
    FreezeRotationX = 1 << 3,
    FreezeRotationY = 1 << 4,
    FreezeRotationZ = 1 << 5,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether the drawn pose of a body is placed between the last two physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}

/// <summary>Discrete checks contacts once per step; continuous also sweeps fast bodies so they do not tunnel.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
}
