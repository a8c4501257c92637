using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>
/// Shared behaviour of the localized label components: on start they find their label, follow language
/// changes and show the looked-up text, composed by <see cref="Compose"/>. Without a text for the key the
/// label keeps what it shows.
/// </summary>
public abstract class LocalizedLabel : Component
{
    /// <summary>The string-table key.</summary>
    protected string _key = "";
    /// <summary>The label the text goes to (found on the object at start when not given).</summary>
    protected ITextLabel? _text;
    /// <summary>The last looked-up value (null when the key had none).</summary>
    protected string? _localizedText;

    /// <summary>The string-table key (scene set-up).</summary>
    public string Key { get => _key; set => _key = value ?? ""; }

    /// <summary>The label to write to; when unset, the first <see cref="ITextLabel"/> component of the object.</summary>
    public ITextLabel? Label { get => _text; set => _text = value; }

    /// <summary>The last looked-up value, or null.</summary>
    public string? GetValue() => _localizedText;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        _text ??= SceneObject.GetComponent<ITextLabel>();
        // the manager outlives the scene: the label lets go of it when destroyed, or every old scene stays in memory
        _subscribed = LocalizationManager.Instance;
        if (_subscribed != null) _subscribed.OnLanguageChanged += UpdateText;
        UpdateText();
    }

    LocalizationManager? _subscribed;

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_subscribed != null) _subscribed.OnLanguageChanged -= UpdateText;
        _subscribed = null;
    }

    /// <summary>Looks the key up again and, when it has a text, writes it to the label.</summary>
    public void UpdateText()
    {
        var label = _text;
        var lm = LocalizationManager.Instance;
        if (label == null || !label.IsAlive || lm == null) return;
        _localizedText = lm.GetTextInCurrentLanguage(_key);
        if (string.IsNullOrEmpty(_localizedText)) return;
        label.Text = Compose(_localizedText);
        label.Rebuild();
    }

    /// <summary>The label text for a looked-up <paramref name="value"/>.</summary>
    protected abstract string Compose(string value);
}
