using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Hole;

/// <summary>
/// Keeps a HUD rectangle over the hole on screen, so its floating texts, size-up label and ring fills sit on
/// the play field; the ring images are stretched to the opening's projected ellipse.
/// </summary>
public sealed class HoleScreenAnchor : Component
{
    /// <summary>The hole followed.</summary>
    public PlayerController? hole;
    /// <summary>Images sized to the opening's ellipse times <see cref="RingScale"/>.</summary>
    public readonly List<UiRect> rings = new();
    /// <summary>Ring size relative to the opening's diameter.</summary>
    public float RingScale = 1.32f;

    protected override void OnLateUpdate()
    {
        var rect = SceneObject.GetComponent<UiRect>();
        var parent = rect?.ParentRect;
        var cam = Camera.Main;
        var ui = UiSystem.Current;
        if (rect == null || parent == null || cam == null || hole == null || ui == null) return;
        var centre = hole.Transform.Position;
        float r = 0.5f * (hole.visuals?.LocalScale.X ?? hole.scale);
        var map = ui.Mapping;
        var c = cam.WorldToScreen(centre);
        if (c.Z <= 0) return;
        var cc = map.ScreenToCanvas(new Vector2(c.X, c.Y));
        var ex = map.ScreenToCanvas(ToV2(cam.WorldToScreen(centre + new Vector3(r, 0, 0))));
        var ez = map.ScreenToCanvas(ToV2(cam.WorldToScreen(centre + new Vector3(0, 0, r))));
        if (parent.CanvasToLocal(cc, out var local)) rect.AnchoredPosition = local - parent.LocalRect.Center;
        var size = new Vector2(MathF.Abs(ex.X - cc.X) * 2f, MathF.Abs(ez.Y - cc.Y) * 2f) * RingScale;
        for (int i = 0; i < rings.Count; i++) rings[i].SizeDelta = size;
    }

    static Vector2 ToV2(Vector3 v) => new(v.X, v.Y);
}
