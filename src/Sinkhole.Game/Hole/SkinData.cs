using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Hole;

/// <summary>One hole skin's slot: the fill material, where its model goes, and the model spawned now.</summary>
public sealed class SkinData
{
    /// <summary>Material of the hole's fill for this skin.</summary>
    public Material? holeMat;
    /// <summary>Material of the skin's rim ring (the default skin keeps the hole's own ring).</summary>
    public Material? rimMat;
    /// <summary>Its object name is the skin's asset name; its local position and angles place the model.</summary>
    public Transform? spawnPoint;
    /// <summary>The model spawned for this slot, or null.</summary>
    public SceneObject? spawnedSkin;
}
