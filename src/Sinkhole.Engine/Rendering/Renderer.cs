namespace Sinkhole.Engine.Rendering;

/// <summary>Base of everything the render system draws: it registers itself while active and enabled.</summary>
public abstract class Renderer : Component
{
    internal RenderSystem? System;
    internal int SlotIndex = -1;

    /// <summary>Hides the renderer without disabling other components (the same as <see cref="Component.Enabled"/>).</summary>
    public bool Visible { get => Enabled; set => Enabled = value; }

    protected override void OnEnabled()
    {
        System = GameLoop.Current?.FindSystem<RenderSystem>();
        System?.Add(this);
    }

    protected override void OnDisabled()
    {
        System?.Remove(this);
        System = null;
    }
}
