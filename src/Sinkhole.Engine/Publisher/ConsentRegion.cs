namespace Sinkhole.Engine;

/// <summary>Which privacy rules apply to the player (a setting; the desktop has no location service).</summary>
public enum ConsentRegion
{
    /// <summary>No consent screen is required.</summary>
    Other,
    /// <summary>European rules: consent is asked before personalised ads.</summary>
    Gdpr,
    /// <summary>Californian rules: the player may opt out of the sale of data.</summary>
    Ccpa,
}
