/*
 * Times the steps of text layout over one fixed set of labels and prints medians and ratios. Run
 * first parses the labels and finds their font chains, outside the timed code, then times the full
 * layout, raw shaping, line breaking and bidi levels one after another. The last two are timed
 * twice, with ICU preferred and with the built-in rules. Printing waits until everything is
 * measured.
 */
using Sinkhole.Engine.Text;
using HB = HarfBuzzSharp;

namespace Sinkhole.Bench;

/// <summary>
/// Label layout (fonts per character, bidi, shaping, line breaking) of wrapped labels in several scripts,
/// against one raw HarfBuzz shaping call over the same strings as the baseline.
/// </summary>
public sealed class TextLayoutBenchmark : IBenchmark
{
    public string Name => "text";

    /// <summary>
    /// The language tag picks the font chain and goes into layout and line breaking; "he" also
    /// switches the right-to-left argument on.
    /// </summary>
    static readonly (string Lang, string Text)[] Labels =
    {
        ("en", "Drag anywhere to steer the hole. Swallow weapons to grow and power up."),
        ("ru", "НАЖМИ, ЧТОБЫ ИГРАТЬ. Глотай оружие, чтобы расти и набирать силу."),
        ("de", "Verschling Waffen, um zu wachsen und stärker zu werden."),
        ("hi", "बढ़ने और ताक़त पाने के लिए हथियार निगलें। फिर उन्हें बॉस पर चलाएँ!"),
        ("bn", "বড় ও শক্তিশালী হতে অস্ত্র গিলে ফেলো। তারপর সেগুলো বসের ওপর চালাও!"),
        ("he", "בלע כלי נשק כדי לגדול ולהתחזק. +15 שניות"),
        ("ja", "どこでもドラッグして穴を動かそう。武器を飲み込んで大きく、強くなろう。"),
        ("zh", "在任意位置拖动来移动黑洞。吞下武器，变大变强。"),
    };

    public void Run(string[] args)
    {
        var fonts = TextRenderer.Fonts;
        var prepared = Labels.Select(l => (l.Lang, l.Text, Runs: RichTextParser.Parse(l.Text), Chain: fonts.ChainFor(l.Lang, false))).ToArray();
        // One label without a chain skips the whole benchmark, as the code below uses the chain of
        // every label and the figures are for the full set.
        if (prepared.Any(p => p.Chain == null)) { Console.WriteLine("text: skipped (fonts missing)"); return; }

        // One timed call lays out the whole set, so the median is for eight labels together;
        // divide by 8 for a single one.
        double layout = Measure.MedianMs(() =>
        {
            foreach (var p in prepared)
                TextLayout.Build(p.Runs, p.Chain, new TextRequest(p.Text, p.Lang, 40f, false, TextAlign.Center, 420f), p.Lang == "he");
        }, 400);

        // Only the first face of each chain shapes the whole string, so choosing fonts per
        // character is no part of the baseline.
        var raw = prepared.Select(p => (p.Text, Face: p.Chain!.Faces[0])).ToArray();
        double baseline = Measure.MedianMs(() =>
        {
            foreach (var (text, face) in raw)
            {
                // A new buffer for each string, released at the end of the pass, so creating and
                // freeing it counts in the baseline.
                using var buffer = new HB.Buffer();
                buffer.AddUtf16(text);
                // Sets direction, script and language from the text added above; HarfBuzz needs
                // them before it shapes.
                buffer.GuessSegmentProperties();
                face.Shaper.Shape(buffer);
            }
        }, 400);

        // Both runs take the same strings and differ only in preferIcu, so their ratio compares
        // the two rule sets.
        double icu = Measure.MedianMs(() => { foreach (var p in prepared) LineBreaks.Opportunities(p.Text, p.Lang, preferIcu: true); }, 400);
        double builtIn = Measure.MedianMs(() => { foreach (var p in prepared) LineBreaks.Opportunities(p.Text, p.Lang, preferIcu: false); }, 400);

        double bidiIcu = Measure.MedianMs(() => { foreach (var p in prepared) BidiOrder.ResolveLevels(p.Text, p.Lang == "he", out _, preferIcu: true); }, 400);
        double bidiBuiltIn = Measure.MedianMs(() => { foreach (var p in prepared) BidiOrder.ResolveLevels(p.Text, p.Lang == "he", out _, preferIcu: false); }, 400);

        Measure.Print("text layout, 8 wrapped labels", layout, "ms");
        Measure.Print("text bidi levels, ICU", bidiIcu, "ms");
        Measure.Print("text bidi levels, built-in rules", bidiBuiltIn, "ms");
        // The floor keeps a baseline that measures as 0 from dividing by zero; the ratio is then
        // huge but finite.
        Measure.PrintRatio("text bidi ICU / built-in", bidiIcu / Math.Max(1e-6, bidiBuiltIn));
        // The label follows UsesIcu, because asking for ICU gives the built-in rules when it is
        // missing.
        Measure.Print($"text line breaks, {(LineBreaks.UsesIcu ? "ICU" : "built-in rules (ICU missing)")}", icu, "ms");
        Measure.Print("text line breaks, built-in rules", builtIn, "ms");
        Measure.PrintRatio("text line breaks ICU / built-in", icu / Math.Max(1e-6, builtIn));
        Measure.Print("text raw shaping, same strings", baseline, "ms");
        Measure.PrintRatio("text layout / raw shaping", layout / Math.Max(1e-6, baseline));
    }
}
