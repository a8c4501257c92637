namespace Sinkhole.Engine;

/// <summary>One shown ad and what it earned, as reported to revenue subscribers.</summary>
/// <param name="Kind">Format of the ad.</param>
/// <param name="Placement">Where the game showed it.</param>
/// <param name="Network">Name of the network that served it.</param>
/// <param name="Revenue">Earned amount in US dollars.</param>
public sealed record AdImpression(AdKind Kind, string Placement, string Network, double Revenue);
