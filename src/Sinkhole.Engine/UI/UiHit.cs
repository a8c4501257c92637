using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>The top-most UI element under a point: the graphic hit, its canvas and the point in canvas units.</summary>
public readonly record struct UiHit(UiGraphic Graphic, Canvas Canvas, Vector2 CanvasPoint)
{
    /// <summary>The object of the graphic hit.</summary>
    public SceneObject SceneObject => Graphic.SceneObject;
    /// <summary>The layer of the object hit (e.g. the "UpgradeButton" layer).</summary>
    public int Layer => Graphic.SceneObject.Layer;
    /// <summary>The name of that layer.</summary>
    public string LayerName => Layers.NameOf(Layer);
}
