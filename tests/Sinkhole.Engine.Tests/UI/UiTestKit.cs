using System.Numerics;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

/// <summary>Small builders for UI tests: a canvas, buttons at canvas positions, and window positions of canvas points.</summary>
static class UiTestKit
{
    /// <summary>A button of <paramref name="size"/> centred at a canvas point (bottom-left origin).</summary>
    public static UiButton Button(UiRect parent, string name, Vector2 center, Vector2 size)
    {
        var r = parent.CreateChild(name).Place(Vector2.Zero, center, size, new Vector2(0.5f));
        r.Add<UiImage>();
        return r.Add<UiButton>();
    }

    /// <summary>Window pixels of a canvas point in the host's current window.</summary>
    public static Vector2 Screen(HeadlessHost host, Vector2 canvas)
        => CanvasMapping.Fit(new Vector2(1080, 1920), host.Loop.ScreenWidth, host.Loop.ScreenHeight).CanvasToScreen(canvas);

    public static void Down(HeadlessHost host, Vector2 canvas) { var s = Screen(host, canvas); host.PointerDown(s.X, s.Y); host.Step(); }
    public static void Move(HeadlessHost host, Vector2 canvas) { host.PointerMove(Screen(host, canvas)); host.Step(); }
    public static void Up(HeadlessHost host) { host.PointerUp(); host.Step(); }
}
