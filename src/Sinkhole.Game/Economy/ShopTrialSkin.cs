using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Economy;

/// <summary>
/// The trial skin's pickup on the level: a small copy of the shop's trial candidate standing on a glowing
/// disc. Hidden unless the session controller offers it; the hole that swallows it (tag "SkinTrial")
/// wears that skin for the attempt.
/// </summary>
public sealed class TrialSkin : Component, IComposed
{
    /// <summary>The shop whose candidate is shown.</summary>
    public ShopManager? shop;
    /// <summary>The hole whose skin models are copied.</summary>
    public PlayerController? hole;
    /// <summary>Where the copy of the model goes (its local position, rotation and scale).</summary>
    public Transform? _spawnPoint;

    SceneObject? _model;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(shop, "the hole-skin shop").Have(hole, "the hole").Have(_spawnPoint, "its spawn point");

    /// <summary>Index of the skin shown (−1: none).</summary>
    public int ShownSkin { get; private set; } = -1;

    /// <summary>Shows the pickup with a copy of the trial candidate's model, or hides it when there is no candidate.</summary>
    public void EnableTrialSkin()
    {
        int index = shop!.FetchTrialSkinIndex();
        ShownSkin = index;
        if (index == -1)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (_model != null) SceneObject.Destroy(_model);
        _model = hole!.FetchSkinModel(index);
        if (_model != null)
        {
            // still: a spinning copy would fight the pickup's own bob
            if (_model.GetComponent<Content.Models.HoleSkinMotion>() is { } motion) motion.Enabled = false;
            var sp = _spawnPoint!;
            _model.Transform.SetParent(sp.Parent, keepWorld: false);
            _model.Transform.LocalPosition = sp.LocalPosition;
            _model.Transform.LocalRotation = sp.LocalRotation;
            _model.Transform.LocalScale = sp.LocalScale;
            _model.SetActive(true);
        }
        SceneObject.SetActive(true);
        Autoplay.RunStats.CountFlow("trialSkinOffered");
    }
}
