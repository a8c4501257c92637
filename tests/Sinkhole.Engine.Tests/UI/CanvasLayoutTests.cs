using System.Numerics;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class CanvasLayoutTests
{
    [Theory]
    // portrait window of the reference aspect: half scale, no bars
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    // landscape window: height decides, bars left and right
    [InlineData(1280, 960, 0.5f, 370f, 0f)]
    // tall narrow window: width decides, bars above and below
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    public void Canvas_FitsWindow_WithBars(int w, int h, float scale, float offX, float offY)
    {
        var m = CanvasMapping.Fit(new Vector2(1080, 1920), w, h);
        Assert.Equal(scale, m.Scale, 4);
        Assert.Equal(new Vector2(offX, offY), m.Offset);
        // corners of the canvas land on the corners of the area between the bars; +Y is up in canvas space
        Assert.Equal(new Vector2(offX, offY + 960), m.CanvasToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(offX + 540, offY), m.CanvasToScreen(new Vector2(1080, 1920)));
        var p = new Vector2(123, 456);
        var back = m.ScreenToCanvas(m.CanvasToScreen(p));
        Assert.Equal(p.X, back.X, 3); Assert.Equal(p.Y, back.Y, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 960)]
    public void Anchors_PlaceRectangles_TheSameInCanvasSpace_AtAnyWindowSize(int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var canvas = Canvas.Create("HUD");
        // top-right badge: 20 from the right, 30 from the top, 200 × 100
        var badge = canvas.Rect.CreateChild("Badge").Place(new Vector2(1, 1), new Vector2(-20, -30), new Vector2(200, 100));
        Assert.Equal(new UiBox(860, 1790, 200, 100), badge.CanvasBounds);

        // a panel stretched with 100-unit margins, and a child centred in its lower half
        var panel = canvas.Rect.CreateChild("Panel");
        panel.SetAnchors(Vector2.Zero, Vector2.One);
        panel.SizeDelta = new Vector2(-200, -200);
        Assert.Equal(new UiBox(100, 100, 880, 1720), panel.CanvasBounds);
        var child = panel.CreateChild("Child");
        child.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f));
        child.SizeDelta = new Vector2(300, 0);
        child.Pivot = new Vector2(0.5f, 0f);
        Assert.Equal(new UiBox(390, 100, 300, 860), child.CanvasBounds);

        // scale and rotation about the pivot
        var spin = canvas.Rect.CreateChild("Spin").Place(Vector2.Zero, new Vector2(500, 500), new Vector2(100, 40), new Vector2(0.5f));
        spin.Scale = new Vector2(2, 2);
        spin.Rotation = 90;
        var b = spin.CanvasBounds;
        Assert.Equal(460, b.X, 2); Assert.Equal(400, b.Y, 2); Assert.Equal(80, b.Width, 2); Assert.Equal(200, b.Height, 2);

        // the badge is hit from its window position at this size, the bars never hit
        var screen = UiTestKit.Screen(host, new Vector2(960, 1840));
        badge.Add<UiImage>();
        var ui = UiSystem.Of(host.Loop)!;
        Assert.Equal(badge.SceneObject, ui.RaycastScreen(screen)?.SceneObject);
        var full = canvas.Rect.CreateChild("Full").Stretch();
        full.SceneObject.Transform.SiblingIndex = 0;
        full.Add<UiImage>();
        if (w > 540) Assert.Null(ui.RaycastScreen(new Vector2(10, 480)));
    }

    [Fact]
    public void Layout_PlacesRowsAndGrids_FromTheTopLeft()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("C");
        var grid = canvas.Rect.CreateChild("Grid").Place(new Vector2(0, 1), Vector2.Zero, new Vector2(700, 500), new Vector2(0, 1));
        var layout = grid.Add<UiLayout>();
        layout.Kind = LayoutKind.Grid; layout.Columns = 3; layout.CellSize = new Vector2(200, 200); layout.Spacing = new Vector2(50, 30);
        layout.Align = LayoutAlign.Start;
        var cards = Enumerable.Range(0, 4).Select(i => grid.CreateChild($"Card{i}")).ToArray();
        cards[1].SceneObject.SetActive(false); // hidden cards leave no gap
        layout.Apply();
        Assert.Equal(new UiBox(0, 1720, 200, 200), cards[0].CanvasBounds);
        Assert.Equal(new UiBox(250, 1720, 200, 200), cards[2].CanvasBounds);
        Assert.Equal(new UiBox(500, 1720, 200, 200), cards[3].CanvasBounds);
        Assert.Equal(new Vector2(700, 200), layout.ContentSize);

        layout.Kind = LayoutKind.Row; layout.Align = LayoutAlign.Center; layout.CellSize = Vector2.Zero;
        foreach (var c in cards) c.SizeDelta = new Vector2(100, 100);
        layout.Apply();
        // three visible 100-wide cards and two 50 gaps = 400 wide, centred in 700
        Assert.Equal(150, cards[0].CanvasBounds.X, 2);
        Assert.Equal(450, cards[3].CanvasBounds.X, 2);
        Assert.Equal(1920 - 250 - 50, cards[0].CanvasBounds.Y, 2);
    }

    [Fact]
    public void Frame_PlacesEnabledLayouts_UnderEnabledCanvases_ParentsBeforeChildren()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("C");
        var row = canvas.Rect.CreateChild("Row").Place(new Vector2(0, 1), Vector2.Zero, new Vector2(1000, 400), new Vector2(0, 1));
        var outer = row.Add<UiLayout>();
        outer.Kind = LayoutKind.Row; outer.Spacing = new Vector2(10, 0); outer.Align = LayoutAlign.Start;
        // the first cell is a column that fits its height to its three 100 × 50 cells
        var col = row.CreateChild("Col");
        col.SizeDelta = new Vector2(100, 10);
        var inner = col.Add<UiLayout>();
        inner.Kind = LayoutKind.Column; inner.CellSize = new Vector2(100, 50); inner.Spacing = new Vector2(0, 5); inner.FitToContent = true;
        for (int i = 0; i < 3; i++) col.CreateChild($"Cell{i}");
        var tail = row.CreateChild("Tail");
        tail.SizeDelta = new Vector2(80, 80);
        host.Step();
        // one frame: the column has fitted itself and the row placed the next card after it
        Assert.Equal(160, col.SizeDelta.Y, 2);
        Assert.Equal(110, tail.CanvasBounds.X, 2);
        // the row centres its cells across: (400 - 160) / 2 below its top edge
        Assert.Equal(1920 - 120 - 50, col.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!.CanvasBounds.Y, 2);

        // moved under a rectangle of its own, the column is still placed (as a child of its new parent)
        var holder = canvas.Rect.CreateChild("Holder").Place(new Vector2(0, 1), new Vector2(0, -500), new Vector2(100, 100), new Vector2(0, 1));
        col.SceneObject.Transform.SetParent(holder.Transform, keepWorld: false);
        col.CreateChild("Cell3");
        host.Step();
        Assert.Equal(215, col.SizeDelta.Y, 2);

        // a disabled layout, or one on a disabled canvas, leaves its children where they are
        outer.Enabled = false;
        tail.AnchoredPosition = new Vector2(3, -3);
        host.Step();
        Assert.Equal(new Vector2(3, -3), tail.AnchoredPosition);
        outer.Enabled = true;
        canvas.Enabled = false;
        host.Step();
        Assert.Equal(new Vector2(3, -3), tail.AnchoredPosition);
        canvas.Enabled = true;
        host.Step();
        Assert.NotEqual(new Vector2(3, -3), tail.AnchoredPosition);
    }
}
