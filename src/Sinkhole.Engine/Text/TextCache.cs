/*
 * Keeps rendered labels in a dictionary for lookup and a linked list for age, newest first. Both
 * hold the same nodes, so each change touches both, and Bytes tracks the summed cost. A hit moves
 * its node to the front; Add and Trim drop nodes from the tail.
 */
namespace Sinkhole.Engine.Text;

/// <summary>Rendered labels by request, least recently used dropped first once their pixels pass a byte cap.</summary>
internal sealed class TextCache
{
    readonly Dictionary<TextRequest, LinkedListNode<(TextRequest Key, RenderedText Value)>> _map = new();
    readonly LinkedList<(TextRequest Key, RenderedText Value)> _order = new();

    /// <summary>Cap on the pixel bytes held; a label larger than the cap is never kept.</summary>
    public long MaxBytes { get; set; }
    public long Bytes { get; private set; }
    public int Count => _map.Count;

    public TextCache(long maxBytes) => MaxBytes = maxBytes;

    public bool TryGet(in TextRequest key, out RenderedText value)
    {
        if (_map.TryGetValue(key, out var node))
        {
            _order.Remove(node);
            _order.AddFirst(node);
            value = node.Value.Value;
            return true;
        }
        value = null!;
        return false;
    }

    public void Add(in TextRequest key, RenderedText value)
    {
        long size = Cost(value);
        if (size > MaxBytes) return;
        // Taking the old entry out first keeps its cost from being counted twice and its node from
        // being orphaned in the list.
        if (_map.TryGetValue(key, out var old)) Remove(old);
        var node = _order.AddFirst((key, value));
        _map[key] = node;
        Bytes += size;
        Trim();
    }

    public void Trim()
    {
        while (Bytes > MaxBytes && _order.Last is { } last) Remove(last);
    }

    public void Clear()
    {
        _map.Clear();
        _order.Clear();
        Bytes = 0;
    }

    void Remove(LinkedListNode<(TextRequest Key, RenderedText Value)> node)
    {
        _order.Remove(node);
        _map.Remove(node.Value.Key);
        Bytes -= Cost(node.Value.Value);
    }

    /// <summary>
    /// Add and Remove both charge this, so the Rgba length must not change while a label is held.
    /// </summary>
    static long Cost(RenderedText t) => t.Rgba.LongLength + 256;
}
