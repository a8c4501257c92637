using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Levels;

/// <summary>
/// Optional part of a layout: counts its objects and applies its colours when first active. Keeps the first
/// instance in <see cref="Instance"/>; it has no other role in the game flow.
/// </summary>
public sealed class Level : Component
{
    /// <summary>The first live instance of the current loop.</summary>
    public static Level? Instance => LoopInstance.Get<Level>();

    /// <summary>Parent of the layout's objects.</summary>
    public Transform? objectsParent;
    /// <summary>Objects counted under <see cref="objectsParent"/> when first active.</summary>
    public int objectsInScene;
    /// <summary>Same count, kept as the starting total.</summary>
    public int totalObjects;

    /// <summary>Ground material to colour, and its colour.</summary>
    public Material? groundMaterial;
    public Color4? groundColor;
    /// <summary>Obstacle material to colour, and its colour.</summary>
    public Material? obstacleMaterial;
    public Color4? obstacleColor;
    /// <summary>Object material to colour, and its colour.</summary>
    public Material? objectMaterial;
    public Color4? objectColor;
    /// <summary>Background colour of the main camera.</summary>
    public Color4? backgroundColor;

    protected override void OnCreated()
    {
        LoopInstance.TakeIfFree(this);
    }

    protected override void OnStarted()
    {
        objectsInScene = totalObjects = objectsParent?.ChildCount ?? 0;
        if (groundMaterial != null && groundColor is { } g) groundMaterial.Color = g;
        if (obstacleMaterial != null && obstacleColor is { } o) obstacleMaterial.Color = o;
        if (objectMaterial != null && objectColor is { } c) objectMaterial.Color = c;
        if (backgroundColor is { } b && Camera.Main is { } cam) cam.BackgroundColor = b;
    }

    protected override void OnDestroyed()
    {
        LoopInstance.Release(this);
    }
}
