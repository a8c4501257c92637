using Sinkhole.Engine;

namespace Sinkhole.Game.Hole;

/// <summary>A trigger zone that moves objects tagged "Player" to one layer while inside and another once out.</summary>
public sealed class ChangeRenderQueue : Component
{
    /// <summary>Layer given on entering.</summary>
    public int LayerOnEnter;
    /// <summary>Layer given on leaving.</summary>
    public int LayerOnExit;

    protected override void OnTriggerEnter(object other)
    {
        if (other is Collider c && c.SceneObject.Tag == "Player") c.SceneObject.Layer = LayerOnEnter;
    }

    protected override void OnTriggerExit(object other)
    {
        if (other is Collider c && c.SceneObject.Tag == "Player") c.SceneObject.Layer = LayerOnExit;
    }
}
