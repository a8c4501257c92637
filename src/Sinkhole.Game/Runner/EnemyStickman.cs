using Sinkhole.Engine;

namespace Sinkhole.Game.Runner;

/// <summary>An enemy figure of the runner course; the stickman breaks it when it comes within reach.</summary>
public sealed class EnemyStickman : Component
{
    /// <summary>How long a break effect stays before it is cleared away.</summary>
    public const float BreakEffectLifetime = 2f;

    /// <summary>Break effect; a child until the enemy breaks, then left in place.</summary>
    public Transform? breakVfx;
    /// <summary>The standing figure.</summary>
    public SceneObject? _impostor;
    /// <summary>True from the first activation until the enemy breaks.</summary>
    public bool isAlive;
    /// <summary>An immune enemy is never broken.</summary>
    public bool isImmune;

    bool _activated;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (_activated) return;
        _activated = true;
        isAlive = true;
    }

    /// <summary>Breaks the figure: the effect is left where it stood and the enemy is removed.</summary>
    public void ShatterTarget()
    {
        _impostor?.SetActive(false);
        if (breakVfx != null && !breakVfx.SceneObject.IsDestroyed)
        {
            var fx = breakVfx;
            fx.SetParent(null, keepWorld: true);
            fx.SceneObject.SetActive(true);
            SceneObject.Destroy(fx.SceneObject, BreakEffectLifetime);
            breakVfx = null;
        }
        SceneObject.Destroy(SceneObject);
    }
}
