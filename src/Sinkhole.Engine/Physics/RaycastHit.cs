using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>The first thing a ray met.</summary>
public readonly struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider Collider { get; init; }
    /// <summary>World point of the hit.</summary>
    public Vector3 Point { get; init; }
    /// <summary>Surface normal at the hit, in world space.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>Distance from the ray's origin.</summary>
    public float Distance { get; init; }
    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
    /// <summary>The object of the collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The transform of the collider's object.</summary>
    public Transform Transform => Collider.Transform;
}
