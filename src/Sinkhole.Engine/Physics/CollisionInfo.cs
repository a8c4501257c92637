using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>What a component's collision-enter notification receives: the other side of a new contact.</summary>
public sealed class CollisionInfo
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }

    internal CollisionInfo(Collider other, Vector3 relativeVelocity)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
    }

    public override string ToString() => $"collision with '{Collider.Name}'";
}
