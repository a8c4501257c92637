namespace Sinkhole.Engine;

/// <summary>Marks an object that belongs to the object pool; it knows its item name and whether it is out.</summary>
public sealed class PooledItem : Component
{
    /// <summary>Item name the object was spawned under.</summary>
    public string ItemName { get; internal set; } = "";
    /// <summary>True while spawned (out of the pool).</summary>
    public bool IsSpawned { get; internal set; }
    internal ObjectPool? Pool;
    internal double ReturnAt = -1;
}
