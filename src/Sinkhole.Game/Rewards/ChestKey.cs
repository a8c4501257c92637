using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Rewards;

/// <summary>One key slot: the key icon shown while the slot holds a key, and a burst when one lands.</summary>
public sealed class ChestKey : Component
{
    /// <summary>Shown while the slot holds a key.</summary>
    public Transform? _activeKeyIcon;
    /// <summary>Replayed when a key lands in the slot (none: no burst).</summary>
    public SceneObject? _collectParticle;

    /// <summary>Shows or hides the key icon at <paramref name="scale"/>.</summary>
    public void EnableActiveKey(bool value, float scale = 1f)
    {
        if (_activeKeyIcon == null) return;
        _activeKeyIcon.LocalScale = new Vector3(scale);
        _activeKeyIcon.SceneObject.SetActive(value);
    }

    /// <summary>Whether the slot shows a key.</summary>
    public bool HasKey => _activeKeyIcon?.SceneObject.ActiveSelf ?? false;

    /// <summary>Replays the landing burst.</summary>
    public void PlayCollectedParticle()
    {
        if (_collectParticle == null) return;
        _collectParticle.SetActive(false);
        _collectParticle.SetActive(true);
    }
}
