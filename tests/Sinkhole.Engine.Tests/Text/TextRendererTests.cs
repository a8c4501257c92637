/*
 * Renders labels to RGBA pixels and checks their size, colour and fonts, and checks the cache that
 * keeps finished labels. TextRendererTests calls RenderUncached with a font library of its own, or
 * builds a small TextCache directly, so it leaves the shared label cache alone.
 * TextRendererCacheTests goes through the static Render, Fonts and ClearCache instead, and
 * therefore belongs to the process-wide collection. Tests that need fonts return early, and so
 * pass unchecked, on a machine without them.
 */
using System.Diagnostics;
using Sinkhole.Engine.Text;

namespace Sinkhole.Engine.Tests.Text;

public class TextRendererTests
{
    // one label per language, each with a number and a sprite the way the reward labels are written
    public static readonly (string Lang, string Text)[] Samples =
    [
        ("en", "Level 12 cleared! +1 <sprite=0>"),
        ("fr", "Niveau 12 réussi ! +1 <sprite=0>"),
        ("es", "¡Nivel 12 superado! +1 <sprite=0>"),
        ("hi", "स्तर 12 पूरा! क्षमता +1 <sprite=0>"),
        ("ja", "レベル12クリア！+1 <sprite=0>"),
        ("hy", "Մակարդակ 12 անցած է +1 <sprite=0>"),
        ("bn", "স্তর 12 সম্পূর্ণ! শক্তি +1 <sprite=0>"),
        ("de", "Level 12 geschafft! Größe +1 <sprite=0>"),
        ("el", "Επίπεδο 12 ολοκληρώθηκε! +1 <sprite=0>"),
        ("he", "שלב 12 הושלם! +1 <sprite=0>"),
        ("id", "Level 12 selesai! +1 <sprite=0>"),
        ("it", "Livello 12 completato! +1 <sprite=0>"),
        ("ko", "레벨 12 클리어! +1 <sprite=0>"),
        ("pt", "Nível 12 concluído! +1 <sprite=0>"),
        ("ru", "Уровень 12 пройден! +1 <sprite=0>"),
        ("tr", "Seviye 12 tamamlandı! Güç +1 <sprite=0>"),
        ("zh", "第12关完成！力量 +1 <sprite=0>"),
    ];

    [Fact]
    public void Every_language_renders_with_its_own_fonts()
    {
        if (!TextTestFonts.AllAvailable) return; // Noto fonts not installed
        // ToConsole is a static switch seen by the whole process, so it is turned back on once the
        // checks are done.
        Log.ToConsole = false;
        using var fonts = TextTestFonts.System();
        var labels = new List<RenderedText>();
        foreach (var (lang, text) in Samples)
        {
            var t = TextRenderer.RenderUncached(new TextRequest(text, lang, 40, false, TextAlign.Left, 0), fonts);
            Assert.Equal(lang, t.Language);
            Assert.False(t.UsedFallbackFont);
            Assert.Single(t.Sprites);
            // Ink sums alpha, so 10,000 is about 40 fully opaque pixels (40 × 255 = 10,200). That
            // is enough to tell drawn text from an empty bitmap without depending on exact glyph
            // shapes.
            Assert.True(TextTestFonts.Ink(t) > 10_000, lang);
            labels.Add(t);
            // The bold variant has no assertions of its own; it only has to render without
            // throwing and then appears in the saved picture.
            labels.Add(TextRenderer.RenderUncached(new TextRequest("<b>" + text + "</b>", lang, 40, true, TextAlign.Left, 0), fonts));
        }
        // Both lists are sorted and compared whole, so a language added to FontLibrary without a
        // sample here fails the test, and so does a sample for an unknown language.
        Assert.Equal(FontLibrary.Languages.Order(), Samples.Select(s => s.Lang).Order());
        Assert.All(FontLibrary.Languages, l => Assert.Equal(l, fonts.ChainFor(l, false)!.Language));
        // Chinese must come from the Simplified face, not the Japanese one
        Assert.Equal(2, fonts.ChainFor("zh", false)!.Faces[0].FaceIndex);
        // Korean and Chinese are told apart by their face index, since a font collection file
        // holds several faces under one path.
        Assert.Equal(1, fonts.ChainFor("ko", false)!.Faces[0].FaceIndex);
        Log.ToConsole = true;

        // for eyeballing; not part of the check
        try { TextTestFonts.SavePng(Path.Combine(Path.GetTempPath(), "sinkhole-text-languages.png"), labels); }
        catch (IOException) { }
    }

    [Fact]
    public void Pixels_are_premultiplied_white_or_the_tag_colour()
    {
        if (!TextTestFonts.Available("NotoSans-Regular.ttf")) return;
        using var fonts = TextTestFonts.System();
        var t = TextRenderer.RenderUncached(new TextRequest("WW<color=#FF0000>WW</color>", "en", 40, false, TextAlign.Left, 0), fonts);
        // Both halves hold the same two letters, so the colour changes near the middle column. The
        // 4 pixel gap on either side keeps edge pixels of the neighbouring half out of the colour
        // checks.
        int half = t.Width / 2;
        bool sawWhite = false, sawRed = false;
        for (int i = 0; i < t.Width * t.Height; i++)
        {
            byte r = t.Rgba[i * 4], g = t.Rgba[i * 4 + 1], b = t.Rgba[i * 4 + 2], a = t.Rgba[i * 4 + 3];
            // In premultiplied pixels no colour channel can exceed alpha: white at half coverage
            // is stored as 128, 128, 128, 128, not 255, 255, 255, 128.
            Assert.True(r <= a && g <= a && b <= a);
            // Only fully opaque pixels show the pure colour; partly covered ones are scaled down
            // by their alpha.
            if (a != 255) continue;
            if (i % t.Width < half - 4 && r == 255 && g == 255 && b == 255) sawWhite = true;
            if (i % t.Width > half + 4 && r == 255 && g == 0 && b == 0) sawRed = true;
        }
        Assert.True(sawWhite && sawRed);
    }

    [Fact]
    public void Cache_drops_the_least_recently_used_past_its_cap()
    {
        static RenderedText Label(int bytes) => new() { Rgba = new byte[bytes] };
        static TextRequest Key(string s) => new(s, "en", 10, false, TextAlign.Left, 0);
        // Four labels of 900 pixel bytes come to 3600, which is under 4000, yet the fourth is
        // expected to push one out. The cache must therefore charge more per entry than the pixels
        // alone; a change to that charge can break this test.
        var cache = new TextCache(4000);
        cache.Add(Key("a"), Label(900));
        cache.Add(Key("b"), Label(900));
        cache.Add(Key("c"), Label(900));
        Assert.True(cache.TryGet(Key("a"), out _)); // a is now the freshest
        cache.Add(Key("d"), Label(900));
        // Without the lookup of "a" above, "a" would have been the oldest entry and would have
        // gone instead of "b".
        Assert.False(cache.TryGet(Key("b"), out _));
        Assert.True(cache.TryGet(Key("a"), out _));
        Assert.True(cache.Bytes <= 4000);
        // At 5000 bytes this label is over the cap by itself, so making room for it would empty
        // the cache for nothing. The count stays at 3: a, c and d.
        cache.Add(Key("huge"), Label(5000)); // never kept, evicts nothing
        Assert.False(cache.TryGet(Key("huge"), out _));
        Assert.Equal(3, cache.Count);
    }

    [Fact]
    public void Bad_requests_do_not_throw()
    {
        if (!TextTestFonts.Available("NotoSans-Regular.ttf")) return;
        Log.ToConsole = false;
        using var fonts = TextTestFonts.System();
        // Each request stresses a different input: empty text, null language with NaN numbers,
        // blank lines with negative sizes, a line far wider than the largest bitmap, and broken
        // UTF-16.
        foreach (var r in new[]
                 {
                     new TextRequest("", "en", 30, false, TextAlign.Left, 0),
                     new TextRequest(null!, null!, float.NaN, false, TextAlign.Center, float.NaN, float.NaN),
                     new TextRequest("\n\n", "he", -4, true, TextAlign.Right, -1, 0),
                     new TextRequest(new string('W', 3000), "en", 900, false, TextAlign.Left, 0),
                     new TextRequest("\uD800 lone surrogate \u0301", "ja", 30, false, TextAlign.Left, 10),
                 })
        {
            // Null text is swapped for an empty string before the call, while the null language
            // and the NaN values reach the renderer as they are.
            var t = TextRenderer.RenderUncached(r with { TaggedText = r.TaggedText ?? "" }, fonts);
            // Four bytes per pixel must hold even when a label comes out empty, because callers
            // index the buffer by width and height.
            Assert.Equal(t.Width * t.Height * 4, t.Rgba.Length);
            Assert.True(t.Width <= TextLayout.MaxSide && t.Height <= TextLayout.MaxSide);
        }
        Log.ToConsole = true;
    }

    [Fact(Skip = "scratch: per-label cost")]
    public void Cost_per_label()
    {
        using var fonts = TextTestFonts.System();
        // An untimed pass over the samples comes first, so that one-off work such as opening fonts
        // does not count towards the per-label figure.
        foreach (var (lang, text) in Samples) TextRenderer.RenderUncached(new TextRequest(text, lang, 30, false, TextAlign.Left, 0), fonts);
        var sw = Stopwatch.StartNew();
        int n = 0;
        long bytes = 0;
        for (int k = 0; k < 20; k++)
            foreach (var (lang, text) in Samples)
            {
                // Appending k gives each round a different text. With 20 rounds of 17 samples, n
                // ends at 340.
                bytes += TextRenderer.RenderUncached(new TextRequest(text + k, lang, 30, false, TextAlign.Left, 0), fonts).Rgba.Length;
                n++;
            }
        Console.WriteLine($"per label: {sw.Elapsed.TotalMilliseconds / n:F3} ms, {bytes / n / 1024} KiB");
    }
}

// swaps the process's font library and empties its one label cache, which every test's labels share
[Collection(ProcessWide.Name)]
public class TextRendererCacheTests
{
    [Fact]
    public void Render_caches_by_request_and_clears()
    {
        if (!TextTestFonts.Available("NotoSans-Regular.ttf")) return;
        TextRenderer.Fonts = TextTestFonts.System();
        // Labels cached by other tests may have been drawn with another library, so the cache is
        // emptied after the fonts are swapped.
        TextRenderer.ClearCache();
        var request = new TextRequest("Coins <sprite=0>", "en", 30, false, TextAlign.Left, 0);
        var a = TextRenderer.Render(request);
        // The same instance must come back, not merely equal pixels.
        Assert.Same(a, TextRenderer.Render(request));
        Assert.NotSame(a, TextRenderer.Render(request with { FontSize = 31 }));
        // Language is part of the cache key even where the text and the glyphs would look the
        // same.
        Assert.NotSame(a, TextRenderer.Render(request with { Language = "de" }));
        Assert.True(TextRenderer.CachedBytes >= a.Rgba.Length);
        TextRenderer.ClearCache();
        Assert.Equal(0, TextRenderer.CachedBytes);
        Assert.NotSame(a, TextRenderer.Render(request));
    }
}
