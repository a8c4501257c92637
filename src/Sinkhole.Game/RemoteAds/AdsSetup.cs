using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>Builds the ads object of the boot scene: the advertising controller and the revenue subscriber.</summary>
public static class AdsSetup
{
    /// <summary>Creates the "Ads" object in the active scene; a duplicate made by a later boot removes itself.</summary>
    public static SceneObject Build()
    {
        var obj = new SceneObject("Ads");
        obj.AddComponent<advert>();
        obj.AddComponent<adRevenueSubscriber>();
        return obj;
    }
}
