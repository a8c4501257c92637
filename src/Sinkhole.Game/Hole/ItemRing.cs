using System.Collections;
using System.Numerics;

namespace Sinkhole.Game.Hole;

/// <summary>
/// A lazy walk over <see cref="SuckableItem.Instances"/> yielding the items whose horizontal distance from a
/// centre lies between two radii (both included; heights ignored). Squared distances only, and no
/// allocation when used with <c>foreach</c>.
/// </summary>
public readonly struct ItemRing : IEnumerable<SuckableItem>
{
    readonly Vector2 _center;
    readonly float _closer, _further, _buffer;
    readonly bool _reduceClosePoint;

    /// <summary>A ring around <paramref name="center"/> (x, z); <paramref name="buffer"/> is added to the squared outer radius.</summary>
    public ItemRing(Vector2 center, float closer, float further, bool reduceClosePoint, float buffer)
    {
        _center = center;
        _closer = closer;
        _further = further;
        _reduceClosePoint = reduceClosePoint;
        _buffer = buffer;
    }

    /// <summary>True when an item at this horizontal position belongs to the ring.</summary>
    public bool Contains(SuckableItem item)
    {
        var rb = item.Rigidbody;
        if (rb == null || item.IsDestroyed) return false;
        var p = rb.Position;
        float dx = p.X - _center.X, dz = p.Z - _center.Y;
        float d2 = dx * dx + dz * dz;
        float inner = _closer * _closer;
        if (_reduceClosePoint && item.Weapon != null && item.Weapon.level > 5)
        {
            float c = _closer - 0.1f;
            inner = c * c;
            if (c < 0) inner = 0;
        }
        return d2 >= inner && d2 <= _further * _further + _buffer;
    }

    /// <summary>The allocation-free enumerator.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<SuckableItem> IEnumerable<SuckableItem>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the registry in order, testing each item when it is reached.</summary>
    public struct Enumerator : IEnumerator<SuckableItem>
    {
        readonly ItemRing _ring;
        // the loop's registry, looked up once per walk rather than once per item
        readonly IReadOnlyList<SuckableItem> _all;
        int _index;

        internal Enumerator(ItemRing ring) { _ring = ring; _all = SuckableItem.Instances; _index = -1; Current = null!; }

        /// <inheritdoc />
        public SuckableItem Current { get; private set; }
        object IEnumerator.Current => Current;

        /// <inheritdoc />
        public bool MoveNext()
        {
            var all = _all;
            while (++_index < all.Count)
            {
                var item = all[_index];
                if (_ring.Contains(item)) { Current = item; return true; }
            }
            return false;
        }

        /// <inheritdoc />
        public void Reset() => _index = -1;

        /// <inheritdoc />
        public void Dispose() { }
    }
}
