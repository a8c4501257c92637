namespace Sinkhole.Engine.UI;

/// <summary>The language labels are rendered in. Changing it makes every label render again on its next draw.</summary>
public static class UiText
{
    static string _language = "en";

    /// <summary>A language code ("en", "he", "hi"...).</summary>
    public static string CurrentLanguage
    {
        get => _language;
        set
        {
            var v = string.IsNullOrWhiteSpace(value) ? "en" : value.Trim();
            if (v == _language) return;
            _language = v;
            LanguageChanged?.Invoke(v);
        }
    }

    /// <summary>Raised after <see cref="CurrentLanguage"/> changed, with the new code.</summary>
    public static event Action<string>? LanguageChanged;
}
