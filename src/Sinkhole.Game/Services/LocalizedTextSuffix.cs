namespace Sinkhole.Game.Services;

/// <summary>Shows the localized text followed by a fixed suffix.</summary>
public sealed class LocalizedTextSuffix : LocalizedLabel
{
    string _suffix = "";

    /// <summary>Text put after the value (scene set-up).</summary>
    public string Suffix { get => _suffix; set => _suffix = value ?? ""; }

    /// <inheritdoc />
    protected override string Compose(string value) => value + _suffix;
}
