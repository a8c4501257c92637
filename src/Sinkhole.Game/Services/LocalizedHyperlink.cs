namespace Sinkhole.Game.Services;

/// <summary>Shows the localized text as a link: &lt;link="id"&gt;value&lt;/link&gt;, so taps on it report the id.</summary>
public sealed class LocalizedHyperlink : LocalizedLabel
{
    string _link = "";

    /// <summary>The link id the label reports when tapped (scene set-up).</summary>
    public string Link { get => _link; set => _link = value ?? ""; }

    /// <inheritdoc />
    protected override string Compose(string value) => "<link=\"" + _link + "\">" + value + "</link>";
}
