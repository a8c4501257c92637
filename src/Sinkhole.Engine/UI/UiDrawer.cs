/*
 * Turns UI shapes into Raylib and Rlgl calls, and tracks the textures and clip boxes those calls
 * rely on. A frame runs from BeginUi, which frees queued textures and sets the render state,
 * through the draw and clip calls to EndUi, which flushes and turns culling back on. Draws that
 * use a UiTexture get its id from Upload, which creates the GPU copy on first use and lists it for
 * ReleaseAll. Fans, rings and quads arrive in the element's own space and pass through the
 * context's ToScreen, while clips, bars and DrawScreenTexture work in window pixels.
 */
using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Engine.UI;

/// <summary>The UI's only contact with the GPU: textured triangle fans, clipping, uploads. Drawing phase only.</summary>
internal static class UiDrawer
{
    static readonly List<UiTexture> Uploaded = new();
    static readonly List<UiTexture> PendingUnload = new();
    /// <summary>
    /// Each entry is already cut by those below it, so the top one alone is the clip in force.
    /// </summary>
    static readonly Stack<UiBox> Clips = new();

    /// <summary>
    /// Only records the texture; the GPU copy goes in the next BeginUi, so the caller need not be
    /// in the drawing phase.
    /// </summary>
    public static void QueueUnload(UiTexture t) { lock (PendingUnload) PendingUnload.Add(t); }

    public static void BeginUi()
    {
        lock (PendingUnload)
        {
            foreach (var t in PendingUnload)
                if (t._uploaded) { Raylib.UnloadTexture(t._gpu); t._uploaded = false; Uploaded.Remove(t); }
            PendingUnload.Clear();
        }
        // Rlgl collects vertices and draws them later, so what is pending must go out before the
        // state changes. Culling is turned off because radial fans can wind either way.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Clips.Clear();
    }

    public static void EndUi()
    {
        // Scissor mode does not nest, so one end call is enough however many clips are left.
        if (Clips.Count > 0) { Clips.Clear(); Raylib.EndScissorMode(); }
        // Flushes while culling is still off; otherwise the pending fans would be drawn under the
        // restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public static void ReleaseAll()
    {
        foreach (var t in Uploaded) if (t._uploaded) { Raylib.UnloadTexture(t._gpu); t._uploaded = false; }
        Uploaded.Clear();
        CounterFont.Unload();
    }

    /// <summary>
    /// Gives the texture's GPU id, or 0 when it was released without a live copy, which callers
    /// take as nothing to draw.
    /// </summary>
    static unsafe uint Upload(UiTexture t)
    {
        if (t._uploaded) return t._gpu.Id;
        if (t._released) return 0;
        // Pins the pixels so the garbage collector cannot move them while raylib reads the raw
        // pointer. The image only borrows this memory, so it is not unloaded as an image.
        fixed (byte* p = t.Rgba)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t._gpu = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t._gpu, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        t._uploaded = true;
        Uploaded.Add(t);
        return t._gpu.Id;
    }

    static (byte, byte, byte, byte) Bytes(Color4 c) => c.ToBytes();

    public static void DrawFan(UiDrawContext ctx, IReadOnlyList<Vector2> fan, Sprite? sprite, UiBox uvBox, Color4 color)
    {
        if (fan.Count < 3 || color.A <= 0.002f) return;
        // Without a sprite, the default white texture lets the vertex colour show unchanged.
        uint tex = sprite != null ? Upload(sprite.Texture) : Rlgl.GetTextureIdDefault();
        if (tex == 0) return;
        var (tl, br) = sprite?.Uv ?? (Vector2.Zero, Vector2.One);
        var (r, g, b, a) = Bytes(color);
        int tris = fan.Count - 2;
        // Makes room before the batch begins: a 30-point fan has 28 triangles, each sent as four
        // vertices, so 112.
        Rlgl.CheckRenderBatchLimit(tris * 4);
        // quads mode with the last corner doubled: a texture set before a quads batch survives the batch's start
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vertex(ctx, fan[0], uvBox, tl, br);
            Vertex(ctx, fan[i], uvBox, tl, br);
            Vertex(ctx, fan[i + 1], uvBox, tl, br);
            Vertex(ctx, fan[i + 1], uvBox, tl, br);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The band between two outlines of equal point count (their first points, the centres, are skipped).</summary>
    public static void DrawRing(UiDrawContext ctx, IReadOnlyList<Vector2> outer, IReadOnlyList<Vector2> inner, Color4 color)
    {
        if (outer.Count < 3 || outer.Count != inner.Count || color.A <= 0.002f) return;
        var (r, g, b, a) = Bytes(color);
        Rlgl.CheckRenderBatchLimit((outer.Count - 2) * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        // Pairs the outlines by index, hence the equal counts. The band closes only if both
        // outlines repeat their first rim point at the end, as RoundedRect's do.
        for (int i = 1; i + 1 < outer.Count; i++)
        {
            Point(ctx, outer[i]); Point(ctx, inner[i]); Point(ctx, inner[i + 1]); Point(ctx, outer[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Point(UiDrawContext ctx, Vector2 local)
    {
        Rlgl.TexCoord2f(0, 0);
        var s = ctx.ToScreen(local);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    static void Vertex(UiDrawContext ctx, Vector2 local, UiBox uvBox, Vector2 tl, Vector2 br)
    {
        // Position within uvBox picks the texel, so a partial fan crops the sprite instead of
        // squeezing it. V is flipped because local Y points up: in a 200 × 100 box at the origin,
        // point (50, 100) gives nx 0.25 and ny 1, the region's top.
        float nx = uvBox.Width > 0 ? (local.X - uvBox.X) / uvBox.Width : 0;
        float ny = uvBox.Height > 0 ? (local.Y - uvBox.Y) / uvBox.Height : 0;
        Rlgl.TexCoord2f(tl.X + (br.X - tl.X) * nx, br.Y + (tl.Y - br.Y) * ny);
        var s = ctx.ToScreen(local);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    public static void DrawQuad(UiDrawContext ctx, UiTexture texture, UiBox box, Vector2 uvTopLeft, Vector2 uvBottomRight, Color4 color)
    {
        if (color.A <= 0.002f || box.Width <= 0 || box.Height <= 0) return;
        uint tex = Upload(texture);
        if (tex == 0) return;
        var (r, g, b, a) = Bytes(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        var p0 = ctx.ToScreen(new Vector2(box.X, box.Y + box.Height));          // top-left
        var p1 = ctx.ToScreen(new Vector2(box.X + box.Width, box.Y + box.Height)); // top-right
        var p2 = ctx.ToScreen(new Vector2(box.X + box.Width, box.Y));           // bottom-right
        var p3 = ctx.ToScreen(new Vector2(box.X, box.Y));                       // bottom-left
        // Corners go around the perimeter, top-left, bottom-left, bottom-right, top-right; a
        // crossing order would fold the quad.
        Rlgl.TexCoord2f(uvTopLeft.X, uvTopLeft.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uvTopLeft.X, uvBottomRight.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.TexCoord2f(uvBottomRight.X, uvBottomRight.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(uvBottomRight.X, uvTopLeft.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws a texture into a window rectangle (pixels, top-left origin), tinted.</summary>
    public static void DrawScreenTexture(UiTexture texture, float x, float y, float w, float h, Color4 color)
    {
        if (color.A <= 0.002f || w <= 0 || h <= 0) return;
        uint tex = Upload(texture);
        if (tex == 0) return;
        var (r, g, b, a) = Bytes(color);
        var t = new Texture2D { Id = tex, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0, new Color(r, g, b, a));
    }

    /// <summary>Clips to a window box (pixels, top-left origin), intersected with the current clip.</summary>
    public static void PushClip(UiBox screenBox)
    {
        // Beginning a scissor replaces the previous one, so the overlap is worked out here: (0, 0,
        // 100, 100) with (80, 20, 50, 50) leaves (80, 20, 20, 50).
        var box = Clips.Count > 0 ? Clips.Peek().Intersect(screenBox) : screenBox;
        Clips.Push(box);
        Raylib.BeginScissorMode((int)MathF.Floor(box.X), (int)MathF.Floor(box.Y), (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
    }

    public static void PopClip()
    {
        if (Clips.Count == 0) return;
        Clips.Pop();
        Raylib.EndScissorMode();
        // Ending the scissor turns clipping off altogether, so the enclosing box has to be set
        // again.
        if (Clips.Count > 0)
        {
            var box = Clips.Peek();
            Raylib.BeginScissorMode((int)MathF.Floor(box.X), (int)MathF.Floor(box.Y), (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
        }
    }

    /// <summary>Black bars over the window outside the canvas area.</summary>
    public static void DrawBars(CanvasMapping m)
    {
        var (x, y, w, h) = m.ScreenArea;
        var black = new Color(0, 0, 0, 255);
        // Margins up to half a pixel get no bar. On a 1920-wide window with x 420 and w 1080, the
        // right bar starts at 1500 and is 421 wide, one pixel past the edge.
        if (x > 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, x, m.Screen.Y), black);
            Raylib.DrawRectangleRec(new Rectangle(x + w, 0, m.Screen.X - x - w + 1, m.Screen.Y), black);
        }
        if (y > 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, m.Screen.X, y), black);
            Raylib.DrawRectangleRec(new Rectangle(0, y + h, m.Screen.X, m.Screen.Y - y - h + 1), black);
        }
    }
}
