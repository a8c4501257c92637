namespace Sinkhole.Engine.UI;

/// <summary>Sprites by index under one name: the icons a label's &lt;sprite=N&gt; tags draw.</summary>
public sealed class SpriteSet
{
    readonly List<Sprite> _sprites;

    public string Name { get; }
    public IReadOnlyList<Sprite> Sprites => _sprites;
    public int Count => _sprites.Count;

    public SpriteSet(string name, IEnumerable<Sprite> sprites)
    {
        Name = name;
        _sprites = new List<Sprite>(sprites);
    }

    /// <summary>The sprite at an index, or null when the set has none there.</summary>
    public Sprite? this[int index] => index >= 0 && index < _sprites.Count ? _sprites[index] : null;

    public override string ToString() => Name;
}
