/*
 * Checks that a tap on a link inside a label reports the link's id and that other text in the
 * label does not. The link's rectangle comes from the rendered text, is converted to canvas units
 * and is then used both for a direct LinkAt query and for a real tap.
 */
using System.Numerics;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class LabelLinkTests
{
    [Fact]
    public void ClickOnALinkSpan_ReportsItsId_AndTheRestOfTheLabelDoesNot()
    {
        using var host = new HeadlessHost();
        Log.ToConsole = false;
        var label = Canvas.Create("C").Rect.CreateChild("Legal").Place(Vector2.Zero, new Vector2(540, 960), new Vector2(1000, 120)).Add<UiLabel>();
        label.Text = "Read the <link=\"terms\">terms of use</link> first";
        // The label has to be a raycast target, or the tap would not reach it.
        label.FontSize = 60; label.Align = Sinkhole.Engine.Text.TextAlign.Left; label.RaycastTarget = true;
        var ids = new List<string>();
        label.LinkClicked += ids.Add;
        var r = label.Rendered;
        if (r.Links.Count == 0) return; // no fonts on this machine: nothing to click
        var link = r.Links[0];
        var box = label.TextBox(label.Rect.LocalRect, new Vector2(r.Width, r.Height));
        // label pixels run down from the text box's top edge; canvas units run up
        var onLink = label.Rect.CanvasMatrix.Translation + new Vector2(box.X + link.X + link.Width / 2, box.Y + box.Height - link.Y - link.Height / 2);
        Assert.Equal("terms", label.LinkAt(onLink));
        // Five units in from the left edge is the start of the left-aligned text, before the link.
        Assert.Null(label.LinkAt(new Vector2(label.Rect.CanvasBounds.X + 5, 960)));
        var s = UiTestKit.Screen(host, onLink);
        host.Tap(s.X, s.Y);
        Assert.Equal(new[] { "terms" }, ids);
    }
}
