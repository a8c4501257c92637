/*
 * Checks line breaking and box fitting on rendered labels, then the break and direction rules
 * underneath. Fit renders a label for a box, and the tests look at the resulting lines, font size
 * and SplitWord flag. The last two tests skip rendering and compare the ICU answers with the
 * built-in rules on the same text. Rendering tests return early when the fonts are not installed,
 * so a pass on such a machine says nothing about layout.
 */
using System.Globalization;
using Sinkhole.Engine.Text;

namespace Sinkhole.Engine.Tests.Text;

/// <summary>Where labels break and how they fit their boxes, in the scripts the game ships.</summary>
public sealed class LineBreakingTests
{
    /// <summary>
    /// The width is used twice, as the wrap width and as the box to shrink into; a wrap width of 0
    /// leaves only the box.
    /// </summary>
    static RenderedText Fit(FontLibrary fonts, string text, string lang, float size, float width, float height, bool wrap = true)
        => TextRenderer.RenderUncached(new TextRequest(text, lang, size, true, TextAlign.Center, wrap ? width : 0, 1f, width, height), fonts);

    /// <summary>
    /// Width includes a margin on both sides, which is taken off before comparing. Half a unit is
    /// allowed for rounding.
    /// </summary>
    static bool Inside(RenderedText r, float width, float height) => r.Width - 2 * r.Margin <= width + 0.5f && r.Height <= height + 0.5f;

    /// <summary>
    /// The comparisons of ICU with the built-in rules only mean something where ICU is loaded, so
    /// its absence has to show up as a failure of its own.
    /// </summary>
    [Fact]
    public void IcuAnswersHere() => Assert.True(LineBreaks.UsesIcu);

    /// <summary>
    /// The last number sets what is expected: 1 means exactly one line at a reduced size, 2 means
    /// two to ten lines at the full size.
    /// </summary>
    [Theory]
    // a word too wide for a one-line box shrinks instead of breaking ("КРУТИ / ТЬ")
    [InlineData("ru", "КРУТИТЬ", 30f, 136f, 44f, 1)]
    // a one-line cue keeps to one line by shrinking ("НАЖМИ, ЧТОБЫ ИГРАТЬ" no longer spills over the hole)
    [InlineData("ru", "НАЖМИ, ЧТОБЫ ИГРАТЬ", 84f, 900f, 110f, 1)]
    [InlineData("de", "BOSS-SCHADEN", 32f, 300f, 40f, 1)]
    // a box of several lines breaks at spaces first and keeps its size
    [InlineData("en", "Drag anywhere to steer the hole. Swallow weapons to grow and power up.", 46f, 780f, 360f, 2)]
    [InlineData("hi", "बढ़ने और ताक़त पाने के लिए हथियार निगलें। फिर उन्हें बॉस पर चलाएँ!", 46f, 600f, 360f, 2)]
    public void Labels_ShrinkBeforeBreaking_AndStayInTheirBox(string lang, string text, float size, float width, float height, int minLines)
    {
        if (!TextTestFonts.AllAvailable) return;
        using var fonts = TextTestFonts.System();
        var r = Fit(fonts, text, lang, size, width, height);
        Assert.True(Inside(r, width, height), $"{r.Width - 2 * r.Margin}x{r.Height} in {width}x{height}");
        Assert.False(r.SplitWord);
        Assert.InRange(r.Lines.Count, minLines, minLines == 1 ? 1 : 10);
        // words stay whole: the lines are the words of the text, in order
        var words = text.Split(' ');
        // Also shows that lines carry no space at either end, since a stray one would add an empty
        // entry to the split.
        Assert.Equal(words, r.Lines.SelectMany(l => l.Split(' ')).ToArray());
        if (minLines == 1) Assert.True(r.FontSize < size);
        else Assert.Equal(size, r.FontSize);
    }

    [Theory]
    [InlineData("ja", "どこでもドラッグして穴を動かそう。武器を飲み込んで大きく、強くなろう。")]
    [InlineData("zh", "在任意位置拖动来移动黑洞。吞下武器，变大变强。然后全部用来对付首领！")]
    public void ChineseAndJapanese_BreakBetweenCharacters_ButNotBeforeClosingMarksOrSmallKana(string lang, string text)
    {
        if (!TextTestFonts.AllAvailable) return;
        using var fonts = TextTestFonts.System();
        var r = Fit(fonts, text, lang, 40f, 260f, 2000f);
        Assert.True(r.Lines.Count >= 4);
        Assert.False(r.SplitWord);
        Assert.Equal(text, string.Concat(r.Lines));
        // The first line is skipped because its start is not the result of a break.
        Assert.All(r.Lines.Skip(1), l => Assert.DoesNotContain(l[0], "。、，！ッっャゃー"));
    }

    [Fact]
    public void Korean_BreaksBetweenWordsOnly()
    {
        if (!TextTestFonts.AllAvailable) return;
        using var fonts = TextTestFonts.System();
        const string text = "아무 곳이나 드래그해서 구멍을 움직이세요";
        var r = Fit(fonts, text, "ko", 40f, 300f, 2000f);
        Assert.True(r.Lines.Count >= 2);
        Assert.Equal(text.Split(' '), r.Lines.SelectMany(l => l.Split(' ')).ToArray());
    }

    [Theory]
    [InlineData("hi", "हथियारनिगलेंहथियारनिगलें")]
    [InlineData("bn", "অস্ত্রগিলেফেলোঅস্ত্রগিলেফেলো")]
    [InlineData("en", "Supercalifragilisticexpialidocious")]
    public void AWordThatCannotFit_IsSplitAtTheSmallestSize_NeverInsideACluster(string lang, string word)
    {
        if (!TextTestFonts.AllAvailable) return;
        using var fonts = TextTestFonts.System();
        // A width of 90 is too narrow for these words even after shrinking, which is the case
        // where a word may be split.
        var r = Fit(fonts, word, lang, 40f, 90f, 400f);
        Assert.True(r.SplitWord);
        Assert.True(r.Lines.Count >= 2);
        Assert.Equal(word, string.Concat(r.Lines));
        // no line starts with a vowel sign, virama or other mark: clusters stay whole
        Assert.All(r.Lines, l => Assert.False(CharUnicodeInfo.GetUnicodeCategory(l, 0) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark, l));
        // A line ending in a Devanagari or Bengali virama would mean a conjunct cut in two. The
        // last line is left out because it ends with the word, not at a break.
        Assert.All(r.Lines.Take(r.Lines.Count - 1), l => Assert.False(l.EndsWith('\u094D') || l.EndsWith('\u09CD'), l));
    }

    [Theory]
    [InlineData("fr", "TERMINÉ ! RÉESSAIE !", "!")]
    [InlineData("en", "Reward +500 <sprite=0> now", "<sprite")]
    [InlineData("he", "קיבלת +15 <sprite=2> יהלומים", "+15")]
    public void SignsMarksAndIcons_StayWithTheirWord(string lang, string text, string _)
    {
        if (!TextTestFonts.AllAvailable) return;
        using var fonts = TextTestFonts.System();
        // Seventeen widths move the break through the text, so a sign or icon is tested near many
        // possible break points. The great height keeps the box from forcing a smaller size.
        for (float w = 80; w <= 400; w += 20)
        {
            var r = Fit(fonts, text, lang, 40f, w, 4000f);
            Assert.All(r.Lines, l =>
            {
                // An icon appears in the lines as U+FFFC. A '+' at the end of a line, or "15" at
                // the start of one, would mean a sign parted from its number.
                Assert.False(l.StartsWith('!') || l.StartsWith('\uFFFC') || l.EndsWith('+'), $"{w}: [{l}]");
                Assert.False(l.StartsWith("15"), $"{w}: [{l}]");
            });
        }
    }

    [Theory]
    [InlineData("ru", "НАЖМИ, ЧТОБЫ ИГРАТЬ")]
    [InlineData("fr", "TERMINÉ ! Non merci")]
    [InlineData("ja", "武器を飲み込もう。")]
    [InlineData("en", "+500 <sprite> well-done")]
    public void TheBuiltInRules_AgreeWithIcu_OnTheGamesTexts(string lang, string text)
    {
        // The break finder is called directly here, so the tag is replaced by the single character
        // that stands for an icon in laid-out text.
        text = text.Replace("<sprite>", "\uFFFC");
        Assert.Equal(LineBreaks.Opportunities(text, lang, preferIcu: true), LineBreaks.Opportunities(text, lang, preferIcu: false));
    }

    [Theory]
    [InlineData("קיבלת +15 יהלומים", true)]
    [InlineData("שלב 12: 3/5 \uFFFC", true)]
    [InlineData("LEVEL 4 שלב", false)]
    [InlineData("Level -3 done", false)]
    public void Bidi_FromIcu_KeepsTheGamesSignRule_AndAgreesWithTheBuiltInRules(string text, bool rtl)
    {
        // Equal levels would prove little if the ICU call had failed and been answered by the
        // built-in rules, so a logged error fails the test as well.
        int errors = Log.ErrorCount;
        var icu = BidiOrder.ResolveLevels(text, rtl, out _, preferIcu: true);
        var builtIn = BidiOrder.ResolveLevels(text, rtl, out _, preferIcu: false);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.Equal(builtIn, icu);
        int plus = text.IndexOf('+');
        // The sign must have the level of the digit after it. With different levels, "+15" inside
        // Hebrew could be drawn with the plus on the wrong side.
        if (plus >= 0) Assert.Equal(icu[plus + 1], icu[plus]);
    }
}
