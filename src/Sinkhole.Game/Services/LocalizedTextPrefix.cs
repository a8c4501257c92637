namespace Sinkhole.Game.Services;

/// <summary>Shows a fixed prefix followed by the localized text ("x" + "2" reads "x2").</summary>
public sealed class LocalizedTextPrefix : LocalizedLabel
{
    string _prefix = "";

    /// <summary>Text put before the value (scene set-up).</summary>
    public string Prefix { get => _prefix; set => _prefix = value ?? ""; }

    /// <inheritdoc />
    protected override string Compose(string value) => _prefix + value;
}
