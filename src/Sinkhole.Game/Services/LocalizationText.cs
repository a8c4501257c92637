using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Services;

/// <summary>Look-ups for texts the game composes itself ("LEVEL 12", "DAY 3", "+15s").</summary>
public static class Loc
{
    /// <summary>The current language's text of <paramref name="key"/>; the key itself (logged once) when the table lacks it.</summary>
    public static string T(string key) => LocalizationManager.Instance?.GetTextInCurrentLanguage(key) is { Length: > 0 } v ? v : key;

    /// <summary>The text of <paramref name="key"/> in capitals, by the rules of the current language (Turkish "i" becomes "İ").</summary>
    public static string Upper(string key)
    {
        var text = T(key);
        try { return text.ToUpper(System.Globalization.CultureInfo.GetCultureInfo(UiText.CurrentLanguage)); }
        catch (System.Globalization.CultureNotFoundException) { return text.ToUpperInvariant(); }
    }

    /// <summary>
    /// Shows <paramref name="compose"/>'s text on <paramref name="label"/> now and again after every language
    /// change (replacing what an earlier call bound).
    /// </summary>
    public static UiLabel Bind(UiLabel label, Func<string> compose)
    {
        var live = label.SceneObject.GetComponent<LocalizedLiveText>() ?? label.SceneObject.AddComponent<LocalizedLiveText>();
        live.Show(label, compose);
        return label;
    }
}

/// <summary>
/// Keeps a composed text (a looked-up word with a number, say) in the current language: recomposed at once
/// and after every language change, whether or not its object is active.
/// </summary>
public sealed class LocalizedLiveText : Component
{
    UiLabel? _label;
    Func<string>? _compose;
    LocalizationManager? _subscribed;

    /// <summary>Binds the label and its composer and shows the text.</summary>
    public void Show(UiLabel label, Func<string> compose)
    {
        _label = label;
        _compose = compose;
        var lm = LocalizationManager.Instance;
        if (lm != null && !ReferenceEquals(lm, _subscribed))
        {
            if (_subscribed != null) _subscribed.OnLanguageChanged -= Refresh;
            lm.OnLanguageChanged += Refresh;
            _subscribed = lm;
        }
        Refresh();
    }

    /// <summary>Composes the text again.</summary>
    public void Refresh()
    {
        if (_label == null || _label.IsDestroyed || _compose == null) return;
        _label.Text = _compose();
    }

    // also for a label of a panel never shown (never created): the manager outlives the scene, and a
    // listener left on it would keep the whole scene in memory
    protected override void OnReleased()
    {
        if (_subscribed != null) _subscribed.OnLanguageChanged -= Refresh;
        _subscribed = null;
    }
}
