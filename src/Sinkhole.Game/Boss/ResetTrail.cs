using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Boss;

/// <summary>
/// Clears the trails of a pooled object each time it is handed out, so a reused projectile draws no streak
/// from where it last was; the trail length comes back one frame later.
/// </summary>
public sealed class ResetTrail : Component
{
    /// <summary>The trails to clear.</summary>
    public List<TrailRenderer> _trails = new();
    /// <summary>Trail length restored after the clear.</summary>
    public float time = 1f;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (_trails.Count == 0) SceneObject.CollectInChildren(_trails, includeInactive: true);
        if (_trails.Count > 0) time = _trails[0].Time;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        foreach (var t in _trails) t.Time = -1f;
        StartRoutine(Restore());
    }

    System.Collections.IEnumerator Restore()
    {
        yield return null;
        foreach (var t in _trails) t.Time = time;
    }
}
