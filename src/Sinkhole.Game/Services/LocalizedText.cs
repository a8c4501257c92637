namespace Sinkhole.Game.Services;

/// <summary>Shows the localized text of its key on the label it sits on.</summary>
public sealed class LocalizedText : LocalizedLabel
{
    /// <inheritdoc />
    protected override string Compose(string value) => value;
}
