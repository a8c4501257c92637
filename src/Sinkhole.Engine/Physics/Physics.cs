using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>Physics queries and settings of the current loop's world.</summary>
public static class Physics
{
    /// <summary>Mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The current loop's physics world.</summary>
    public static PhysicsWorld World
        => GameLoop.Current?.Services.Find<PhysicsWorld>() ?? throw new InvalidOperationException("No physics world in the current loop");

    /// <summary>World gravity (default 0, -9.81, 0); a change applies from the next step.</summary>
    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Reproducible stepping for tests and replays.</summary>
    public static bool Deterministic { get => World.Deterministic; set => World.Deterministic = value; }

    /// <summary>First collider hit by a ray (triggers excluded unless asked). See <see cref="PhysicsWorld.Raycast"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>True when a ray hits anything within the distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider overlapping a box (half extents, rotation), triggers included. Allocates the array.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        World.OverlapBox(center, halfExtents, rotation, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Every collider overlapping an axis-aligned box.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers)
        => OverlapBox(center, halfExtents, Quaternion.Identity, layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; returns the count.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers)
    {
        results.Clear();
        return World.OverlapBox(center, halfExtents, rotation, results, layerMask);
    }

    /// <summary>Stops (or restores) collisions between two layers in the current world.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.Matrix.Ignore(a, b, ignore);

    /// <summary>True when two layers do not collide in the current world.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => World.Matrix.IsIgnored(a, b);
}
