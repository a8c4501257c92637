namespace Sinkhole.Engine.UI;

/// <summary>
/// The language labels of the current loop are rendered in. Changing it makes every label render again on
/// its next draw. Each loop has its own; with no loop it reads "en".
/// </summary>
public static class UiText
{
    /// <summary>A language code ("en", "he", "hi"...).</summary>
    public static string CurrentLanguage
    {
        get => GameLoop.Current?.Services.Find<UiLanguage>()?.Code ?? UiLanguage.Default;
        set => UiLanguage.Of(GameLoop.Current ?? throw new InvalidOperationException("No game loop is running")).Code = value;
    }

    /// <summary>Raised after the current loop's <see cref="CurrentLanguage"/> changed, with the new code.</summary>
    public static event Action<string>? LanguageChanged
    {
        add { if (GameLoop.Current is { } l) UiLanguage.Of(l).Changed += value; }
        remove { if (GameLoop.Current is { } l) UiLanguage.Of(l).Changed -= value; }
    }
}

/// <summary>The label language of one loop.</summary>
public sealed class UiLanguage
{
    public const string Default = "en";
    string _code = Default;

    public string Code
    {
        get => _code;
        set
        {
            var v = string.IsNullOrWhiteSpace(value) ? Default : value.Trim();
            if (v == _code) return;
            _code = v;
            Changed?.Invoke(v);
        }
    }

    public event Action<string>? Changed;

    public static UiLanguage Of(GameLoop loop)
    {
        var s = loop.Services.Find<UiLanguage>();
        if (s == null) { s = new UiLanguage(); loop.Services.Set(s); }
        return s;
    }
}
