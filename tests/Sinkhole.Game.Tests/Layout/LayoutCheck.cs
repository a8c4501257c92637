using System.Globalization;
using System.Numerics;
using System.Text;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Tests.Layout;

/// <summary>
/// Looks at what a player sees on every canvas of a loop now and reports texts and buttons that cover each
/// other or leave the canvas. Texts count by their measured size, so a caption that overflows its box counts.
/// Elements drawn after a full-canvas backdrop (a dimmer, an opaque screen) are on a layer of their own: what
/// is under a modal panel is meant to be covered. An element placed inside its parent element may cover it,
/// but its text must not overflow it; declared decorations (<see cref="UiDecoration"/>) are left out.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Overlaps thinner than this (canvas units) are touching edges, not covering.</summary>
    public const float Tolerance = 3f;

    public sealed record Item(string Path, string What, UiBox Bounds, int Layer, SceneObject Object, Canvas Canvas);

    /// <summary>A card or panel: an image at least this big (canvas units) whose texts and buttons belong on it.</summary>
    public static readonly System.Numerics.Vector2 CardSize = new(300, 200);

    // what one look at the canvases found: the elements, and per layer whether the layer under it shows through
    sealed class Pass
    {
        public readonly List<Item> Items = new();
        public readonly List<bool> SeeThrough = new() { false };
        public int Layer;
    }

    /// <summary>The visible texts and buttons of every active canvas, in draw order.</summary>
    public static List<Item> Collect(GameLoop loop) => Look(loop).Items;

    static Pass Look(GameLoop loop)
    {
        var pass = new Pass();
        var ui = UiSystem.Of(loop) ?? throw new InvalidOperationException("the loop has no UI");
        foreach (var canvas in ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var size = canvas.ReferenceResolution;
            Walk(canvas, canvas.SceneObject, 1f, null, new UiBox(0, 0, size.X, size.Y), pass);
        }
        return pass;
    }

    static void Walk(Canvas canvas, SceneObject o, float alpha, UiBox? clip, UiBox canvasBox, Pass pass)
    {
        var items = pass.Items;
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c is CanvasGroup g && g.IsActiveAndEnabled) alpha *= g.Alpha;
        if (alpha <= 0.05f) return;
        var rect = o.GetComponent<UiRect>();
        bool decoration = UiDecoration.Covers(o);
        if (rect != null)
        {
            var bounds = rect.CanvasBounds;
            var image = o.GetComponent<UiImage>();
            var button = o.GetComponent<UiButton>();
            bool shown = image is { IsActiveAndEnabled: true } && image.Color.A * alpha > 0.05f;
            // a backdrop over the whole canvas starts a new layer: it is a modal dimmer or a full screen
            if (image is { IsActiveAndEnabled: true } && Covers(bounds, canvasBox) && (image.RaycastTarget || image.Color.A * alpha >= 0.3f))
            {
                pass.Layer++;
                pass.SeeThrough.Add(image.Color.A * alpha < 0.9f);
            }
            else if (button is { IsActiveAndEnabled: true } && !decoration && (shown || HasVisibleChild(o)))
                Add(items, canvas, o, "button", bounds, clip, pass.Layer);
            else if (shown && !decoration)
                Add(items, canvas, o, "image", bounds, clip, pass.Layer);
            var label = o.GetComponent<UiLabel>();
            if (label is { IsActiveAndEnabled: true } && label.Text.Length > 0 && label.Color.A * alpha > 0.05f && !decoration)
                Add(items, canvas, o, "text \"" + Short(label.Text) + "\"", label.MeasuredCanvasBounds(), clip, pass.Layer);
            if (rect.ClipChildren) clip = clip == null ? bounds : clip.Value.Intersect(bounds);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) continue; // drawn in its own pass
            Walk(canvas, child, alpha, clip, canvasBox, pass);
        }
    }

    static bool HasVisibleChild(SceneObject o)
    {
        foreach (var g in o.GetComponentsInChildren<UiGraphic>(includeInactive: false))
            if (g.IsActiveAndEnabled && g.Color.A > 0.05f) return true;
        return false;
    }

    static void Add(List<Item> items, Canvas canvas, SceneObject o, string what, UiBox bounds, UiBox? clip, int layer)
    {
        if (clip is { } c)
        {
            bounds = bounds.Intersect(c);
            if (bounds.Width <= 0 || bounds.Height <= 0) return; // scrolled out of its view
        }
        items.Add(new Item(PathOf(o), what, bounds, layer, o, canvas));
    }

    static bool Covers(UiBox b, UiBox canvas)
        => b.X <= canvas.X + 1 && b.Y <= canvas.Y + 1 && b.X + b.Width >= canvas.X + canvas.Width - 1 && b.Y + b.Height >= canvas.Y + canvas.Height - 1;

    static bool Inside(UiBox inner, UiBox outer)
        => inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance
           && inner.X + inner.Width <= outer.X + outer.Width + Tolerance && inner.Y + inner.Height <= outer.Y + outer.Height + Tolerance;

    static bool IsAncestor(SceneObject a, SceneObject of)
    {
        for (var t = of.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject == a) return true;
        return false;
    }

    /// <summary>The problems of what is on screen now, one line each.</summary>
    public static List<string> Find(GameLoop loop)
    {
        var pass = Look(loop);
        var items = pass.Items;
        var found = new List<string>();
        foreach (var it in items)
        {
            if (it.What == "image") continue; // art may bleed off the edge; texts and buttons may not
            var size = it.Canvas.ReferenceResolution;
            var canvas = new UiBox(0, 0, size.X, size.Y);
            var seen = it.Bounds.Intersect(canvas);
            // wholly off the canvas is parked out of sight (a slide waiting for its turn), not shown
            if (seen.Width > 0 && seen.Height > 0 && !Inside(it.Bounds, canvas))
                found.Add($"{Describe(it)} leaves the canvas");
        }
        for (int i = 0; i < items.Count; i++)
        for (int j = i + 1; j < items.Count; j++)
        {
            var a = items[i]; var b = items[j];
            if (a.Layer != b.Layer || a.Object == b.Object) continue;
            if (IsAncestor(a.Object, b.Object) || IsAncestor(b.Object, a.Object))
            {
                var (outer, inner) = IsAncestor(a.Object, b.Object) ? (a, b) : (b, a);
                // placed inside its parent but drawn beyond it: a caption that overflows its button
                if (Inside(inner.Object.GetComponent<UiRect>()!.CanvasBounds, outer.Bounds) && !Inside(inner.Bounds, outer.Bounds))
                    found.Add($"{Describe(inner)} overflows {Describe(outer)}");
                continue;
            }
            var o = a.Bounds.Intersect(b.Bounds);
            if (o.Width <= Tolerance || o.Height <= Tolerance) continue;
            // an image drawn before something is its background; drawn after a text, it hides it
            if (a.What == "image" || b.What == "image")
            {
                if (a.What.StartsWith("text", StringComparison.Ordinal) && b.What == "image")
                    found.Add($"{Describe(b)} covers {Describe(a)} by {o.Width:0}x{o.Height:0}");
                continue;
            }
            // a text wholly on a button drawn before it is that button's face (a card's name, a price)
            if (a.What == "button" && b.What.StartsWith("text", StringComparison.Ordinal) && Inside(b.Bounds, a.Bounds)) continue;
            found.Add($"{Describe(b)} overlaps {Describe(a)} by {o.Width:0}x{o.Height:0}");
        }
        for (int j = 0; j < items.Count; j++)
        {
            var b = items[j];
            if (b.What == "image") continue;
            // placed in a card but set beside it: it reads as part of whatever it lands on
            if (CardOf(b, items) is { } card && !Inside(b.Bounds, card.Bounds))
                found.Add($"{Describe(b)} leaves its card {Describe(card)}");
            // on a see-through dimmer with no surface of its own layer under it: it floats over the screen below
            if (b.Layer == 0 || !pass.SeeThrough[b.Layer] || OnSurface(b, j, items)) continue;
            for (int i = 0; i < items.Count; i++)
            {
                var a = items[i];
                if (a.Layer >= b.Layer || a.What == "image" || !ShowsThrough(pass, a.Layer, b.Layer)) continue;
                var o = a.Bounds.Intersect(b.Bounds);
                if (o.Width <= Tolerance || o.Height <= Tolerance) continue;
                found.Add($"{Describe(b)} floats on the dimmer over {Describe(a)} by {o.Width:0}x{o.Height:0}");
            }
        }
        return found;
    }

    // the nearest card or panel the element was put in, on its layer
    static Item? CardOf(Item it, List<Item> items)
    {
        for (var t = it.Object.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() != null) return null;
            foreach (var c in items)
                if (c.Object == t.SceneObject && c.Layer == it.Layer && c.What == "image"
                    && c.Bounds.Width >= CardSize.X && c.Bounds.Height >= CardSize.Y)
                    return c;
        }
        return null;
    }

    // a same-layer image or button drawn before it holds it
    static bool OnSurface(Item it, int index, List<Item> items)
    {
        for (int i = 0; i < index; i++)
        {
            var s = items[i];
            if (s.Layer == it.Layer && !s.What.StartsWith("text", StringComparison.Ordinal) && Inside(it.Bounds, s.Bounds)) return true;
        }
        return false;
    }

    static bool ShowsThrough(Pass pass, int below, int above)
    {
        for (int l = below + 1; l <= above; l++) if (!pass.SeeThrough[l]) return false;
        return true;
    }

    static string Describe(Item it)
        => string.Create(CultureInfo.InvariantCulture, $"{it.What} {it.Path} [{it.Bounds.X:0},{it.Bounds.Y:0} {it.Bounds.Width:0}x{it.Bounds.Height:0}]");

    static string Short(string s)
    {
        s = s.Replace("\n", " ");
        return s.Length > 40 ? s[..40] + "…" : s;
    }

    static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null && parts.Count < 5; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>A readable report: the problems grouped by screen.</summary>
    public static string Report(IEnumerable<(string Screen, List<string> Problems)> screens)
    {
        var sb = new StringBuilder();
        foreach (var (screen, problems) in screens)
        {
            if (problems.Count == 0) continue;
            sb.Append(screen).Append(": ").Append(problems.Count).AppendLine(problems.Count == 1 ? " problem" : " problems");
            foreach (var p in problems) sb.Append("  - ").AppendLine(p);
        }
        return sb.ToString();
    }
}
