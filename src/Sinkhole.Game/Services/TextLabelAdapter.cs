namespace Sinkhole.Game.Services;

/// <summary>An <see cref="ITextLabel"/> made of delegates, for labels that do not implement it themselves.</summary>
public sealed class TextLabelAdapter : ITextLabel
{
    readonly Func<string> _get;
    readonly Action<string> _set;
    readonly Action? _rebuild;
    readonly Func<bool>? _alive;

    /// <summary>Reads and writes the text through <paramref name="get"/> and <paramref name="set"/>.</summary>
    public TextLabelAdapter(Func<string> get, Action<string> set, Action? rebuild = null, Func<bool>? alive = null)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _rebuild = rebuild;
        _alive = alive;
    }

    /// <inheritdoc />
    public string Text { get => _get(); set => _set(value); }

    /// <inheritdoc />
    public bool IsAlive => _alive?.Invoke() ?? true;

    /// <inheritdoc />
    public void Rebuild() => _rebuild?.Invoke();
}
