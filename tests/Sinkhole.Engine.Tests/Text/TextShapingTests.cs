/*
 * Checks where glyphs, sprites, lines and links end up once a label is laid out, before it is
 * drawn. Lay parses the text, picks the regular and bold font chains for the language and calls
 * TextLayout.Build, and the tests then read positions and faces from the resulting runs. Most
 * comparisons are relative, such as left of or narrower than, so they don't hang on the exact
 * metrics of the installed fonts. Tests return early when the fonts they need are missing.
 */
using Sinkhole.Engine.Text;

namespace Sinkhole.Engine.Tests.Text;

public class TextShapingTests
{
    /// <summary>
    /// Labels are laid out at size 40 in regular weight, with only "he" passed as right to left.
    /// The bold chain is handed over separately so that a bold tag can switch face within the
    /// label. Tests that don't wrap leave maxWidth at 0.
    /// </summary>
    static TextLayout Lay(FontLibrary fonts, string text, string lang, float maxWidth = 0, TextAlign align = TextAlign.Left)
    {
        var request = new TextRequest(text, lang, 40, false, align, maxWidth);
        return TextLayout.Build(RichTextParser.Parse(text), fonts.ChainFor(lang, false), request, lang == "he", fonts.ChainFor(lang, true));
    }

    [Fact]
    public void Devanagari_conjuncts_merge_and_the_i_sign_goes_before_its_consonant()
    {
        if (!TextTestFonts.Available("NotoSansDevanagari-Regular.ttf")) return; // no Devanagari font here
        using var fonts = TextTestFonts.System();

        // क्ष: KA, VIRAMA, SSA make one conjunct
        var conjunct = Lay(fonts, "क्ष", "hi");
        // Three code points giving fewer than three glyphs proves that some merged; the exact
        // count is left open because it depends on the font.
        Assert.True(conjunct.Runs.Sum(r => r.Glyphs.Length) < 3);
        var word = Lay(fonts, "हिन्दी", "hi");
        // The word is six UTF-16 units long, so at most five glyphs may come out.
        Assert.True(word.Runs.Sum(r => r.Glyphs.Length) < "हिन्दी".Length);

        // कि: the vowel sign is stored after KA but drawn to its left
        var ki = Lay(fonts, "कि", "hi");
        var run = Assert.Single(ki.Runs);
        var face = run.Face!;
        // The KA glyph is looked up by code point in the same face that shaped the run, because
        // glyph numbers mean nothing in another face.
        Assert.True(face.Shaper.TryGetGlyph(0x0915, out uint ka));
        int kaAt = Array.IndexOf(run.Glyphs, (ushort)ka);
        Assert.True(kaAt >= 0, "KA glyph not found");
        // With KA found at index 0 the sign is taken from index 1, otherwise from index 0.
        // Comparing X afterwards tests the drawn order, whichever order the shaper stored them in.
        int signAt = kaAt == 0 ? 1 : 0;
        Assert.True(run.Positions[signAt].X < run.Positions[kaAt].X);
    }

    [Fact]
    public void Hebrew_label_puts_the_trailing_sprite_on_the_left_and_keeps_digits()
    {
        if (!TextTestFonts.Available("NotoSansHebrew-Regular.ttf", "NotoSans-Regular.ttf")) return;
        using var fonts = TextTestFonts.System();
        var layout = Lay(fonts, "שלום 12 +1 <sprite=0>", "he");
        var sprite = Assert.Single(layout.Sprites);
        // The sprite comes last in the text, so in a right-to-left line it must lie left of even
        // the leftmost glyph.
        float firstGlyphX = layout.Runs.SelectMany(r => r.Positions).Min(p => p.X);
        Assert.True(sprite.X < firstGlyphX);
        // Without a size tag a sprite takes the label's own size.
        Assert.Equal(40f, sprite.Size);

        // Hebrew letters come from the Hebrew face, the digits from Noto Sans (the Hebrew font has none)
        var chain = fonts.ChainFor("he", false)!;
        Assert.EndsWith("NotoSansHebrew-Regular.ttf", chain.Faces[0].Path);
        var digits = layout.Runs.Where(r => r.Face == chain.Faces[1]).ToList();
        Assert.NotEmpty(digits);
        // "+1" and "12" are drawn left to right: x grows along each digit run
        Assert.All(digits, r => Assert.True(r.Positions.Zip(r.Positions.Skip(1)).All(p => p.First.X < p.Second.X)));
        // visually "+1" sits left of "12"
        var face = chain.Faces[1];
        face.Shaper.TryGetGlyph('+', out uint plus);
        // '2' stands for "12" and '+' for "+1" because each occurs only once in the label; '1' is
        // in both numbers and could not tell them apart.
        face.Shaper.TryGetGlyph('2', out uint two);
        float Xof(uint g) => digits.SelectMany(r => r.Glyphs.Zip(r.Positions)).First(p => p.First == g).Second.X;
        Assert.True(Xof(plus) < Xof(two));
    }

    [Fact]
    public void Wrapping_keeps_lines_inside_the_width_and_cjk_breaks_between_characters()
    {
        if (!TextTestFonts.AllAvailable) return;
        using var fonts = TextTestFonts.System();
        var latin = Lay(fonts, "Swallow everything on the field before the time runs out", "en", 300);
        Assert.True(latin.Lines.Count >= 3);
        Assert.All(latin.Lines, l => Assert.False(l.StartsWith(' ') || l.EndsWith(' ')));
        // The limit applies to the text, while Width also includes a margin on both sides, hence
        // 300 plus two margins.
        Assert.True(latin.Width <= 300 + 2 * latin.Margin);
        // Spaces at a break are dropped, so both sides are compared without spaces to show that no
        // letter was lost or doubled.
        Assert.Equal("Swallow everything on the field before the time runs out".Replace(" ", ""), string.Concat(latin.Lines).Replace(" ", ""));

        var cjk = Lay(fonts, "フィールドのすべてを時間内に飲み込もう。", "ja", 200);
        Assert.True(cjk.Lines.Count >= 3);
        Assert.True(cjk.Width <= 200 + 2 * cjk.Margin);
        // A Japanese full stop may not begin a line; it has to stay with the character before it.
        Assert.All(cjk.Lines.Skip(1), l => Assert.NotEqual('。', l[0]));

        // one long word wider than the label is cut between characters instead of overflowing
        var longWord = Lay(fonts, "Supercalifragilisticexpialidocious", "en", 150);
        Assert.True(longWord.Lines.Count >= 2);
        Assert.True(longWord.Width <= 150 + 2 * longWord.Margin);

        // "+5<sprite>" never parts
        var reward = Lay(fonts, "aaaa +5<sprite=0>", "en", 120);
        Assert.Equal("+5\uFFFC", reward.Lines[^1]);
    }

    [Fact]
    public void Alignment_lines_sizes_and_links()
    {
        if (!TextTestFonts.AllAvailable) return;
        using var fonts = TextTestFonts.System();
        float FirstX(TextLayout l, int line) => l.Runs.Where(r => r.Positions[0].Y > (line == 0 ? 0 : l.FirstBaseline + 1)).Min(r => r.Positions[0].X);
        var left = Lay(fonts, "a long first line\nshort", "en", 0, TextAlign.Left);
        var right = Lay(fonts, "a long first line\nshort", "en", 0, TextAlign.Right);
        var centre = Lay(fonts, "a long first line\nshort", "en", 0, TextAlign.Center);
        // The longest line sets the width, so alignment moves only the shorter line inside the
        // same box.
        Assert.Equal(left.Width, right.Width);
        Assert.True(FirstX(left, 1) < FirstX(centre, 1) && FirstX(centre, 1) < FirstX(right, 1));

        var sized = Lay(fonts, "x <size=80>BIG <sprite=3></size>", "en");
        // The sprite follows the enclosing size tag, 80, and not the label's 40.
        Assert.Equal(80f, Assert.Single(sized.Sprites).Size);
        Assert.True(sized.Height > 80);

        // a bold tag in a regular label takes the bold face
        var bold = Lay(fonts, "plain <b>bold</b>", "en");
        Assert.Contains(bold.Runs, r => r.Face!.Path.EndsWith("NotoSans-Bold.ttf"));
        Assert.Contains(bold.Runs, r => r.Face!.Path.EndsWith("NotoSans-Regular.ttf"));

        // language names in their own script show in an English label (the language list)
        var names = Lay(fonts, "English עברית हिन्दी Հայերեն বাংলা 日本語", "en");
        // Runs are reduced to a set of font file names, which shows that the English chain reaches
        // the faces of other scripts for letters its first face lacks.
        var used = names.Runs.Select(r => Path.GetFileName(r.Face!.Path)).ToHashSet();
        Assert.Contains("NotoSansHebrew-Regular.ttf", used);
        Assert.Contains("NotoSansDevanagari-Regular.ttf", used);
        Assert.Contains("NotoSansArmenian-Regular.ttf", used);
        Assert.Contains("NotoSansBengali-Regular.ttf", used);
        Assert.Contains("NotoSansCJK-Regular.ttc", used);

        var link = Lay(fonts, "Read the <link=\"terms\">terms of use</link> now", "en");
        var span = Assert.Single(link.Links);
        Assert.Equal("terms", span.Id);
        // Words stand on both sides of the link, so its span must start after the left margin and
        // end before the right one.
        Assert.True(span.X > link.Margin && span.Width > 100 && span.X + span.Width < link.Width - link.Margin);
    }
}
