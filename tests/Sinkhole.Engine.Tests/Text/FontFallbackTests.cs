/*
 * Renders text with font directories that are incomplete, broken or missing, and checks that
 * rendering still gives a usable result and logs a limited number of warnings. xUnit creates a new
 * instance for each test, so the temporary directory and the warning list start empty each time.
 * The constructor hooks the static Log and Dispose unhooks it; without that, the handler would go
 * on collecting after its test.
 */
using Sinkhole.Engine.Text;

namespace Sinkhole.Engine.Tests.Text;

public sealed class FontFallbackTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-fonts-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _warnings = new();

    public FontFallbackTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
    }

    /// <summary>
    /// Counts only warnings and worse that start with "Text:", since the log is shared and other
    /// messages would upset the exact counts.
    /// </summary>
    void OnLine(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning && message.StartsWith("Text:")) _warnings.Add(message);
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ToConsole = true;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_language_without_its_font_logs_once_and_renders_in_English()
    {
        string latin = Path.Combine(TextTestFonts.NotoDir, "NotoSans-Regular.ttf");
        if (!File.Exists(latin)) return; // no Noto Sans here
        // The font is put one level down, so the library has to search below the directory it is
        // given.
        Directory.CreateDirectory(Path.Combine(_dir, "sub"));
        File.Copy(latin, Path.Combine(_dir, "sub", "NotoSans-Regular.ttf"));
        using var fonts = new FontLibrary([_dir]);

        var first = TextRenderer.RenderUncached(new TextRequest("नमस्ते 12", "hi", 30, false, TextAlign.Left, 0), fonts);
        // Text and weight differ from the first request, so the single warning is tied to the
        // language and not to the request.
        var second = TextRenderer.RenderUncached(new TextRequest("खेलें", "hi", 30, true, TextAlign.Left, 0), fonts);

        Assert.Single(_warnings);
        Assert.Contains("'hi'", _warnings[0]);
        Assert.Equal("en", first.Language);
        Assert.Equal("en", second.Language);
        // Falling back to English is not the same as falling back to a substitute font: Noto Sans
        // was found, so this flag stays false.
        Assert.False(first.UsedFallbackFont);
        Assert.True(TextTestFonts.Ink(first) > 0); // the digits at least are drawn
        // bold without a bold file: the regular face stands in, emboldened
        Assert.True(fonts.ChainFor("hi", true)!.Faces[0].FakeBold);
    }

    [Fact]
    public void No_usable_font_gives_an_empty_image_of_the_right_size()
    {
        // a file with a font's name that is not a font must not crash anything either
        File.WriteAllText(Path.Combine(_dir, "NotoSans-Regular.ttf"), "not a font");
        // One directory holds only a broken font file and the other does not exist; neither may
        // throw.
        using var fonts = new FontLibrary([_dir, Path.Combine(_dir, "missing")]);

        var shortLabel = TextRenderer.RenderUncached(new TextRequest("Play", "fr", 40, false, TextAlign.Left, 0), fonts);
        var longLabel = TextRenderer.RenderUncached(new TextRequest("Play again <sprite=1>", "fr", 40, false, TextAlign.Left, 0), fonts);
        var wrapped = TextRenderer.RenderUncached(new TextRequest("Play again and again and again", "fr", 40, false, TextAlign.Left, 200), fonts);

        Assert.True(shortLabel.UsedFallbackFont);
        Assert.Equal("en", shortLabel.Language);
        Assert.Equal("Play", shortLabel.PlainText);
        // Four bytes per pixel. The size has to be right although nothing is drawn, so layout can
        // still rely on it.
        Assert.Equal(shortLabel.Width * shortLabel.Height * 4, shortLabel.Rgba.Length);
        Assert.All(shortLabel.Rgba, b => Assert.Equal(0, b));
        Assert.InRange(shortLabel.Height, 40, 60);
        // Size, sprites and line breaks are worked out even without a font: a longer text is
        // wider, its sprite is listed, and a wrap width of 200 gives several lines.
        Assert.True(longLabel.Width > shortLabel.Width);
        Assert.Single(longLabel.Sprites);
        Assert.True(wrapped.Lines.Count > 1);
        Assert.Contains(_warnings, w => w.Contains("no usable font"));
    }

    [Fact]
    public void Unknown_language_codes_use_English()
    {
        if (!TextTestFonts.Available("NotoSans-Regular.ttf")) return;
        using var fonts = TextTestFonts.System();
        Assert.Equal("en", TextRenderer.RenderUncached(new TextRequest("Hi", "xx", 30, false, TextAlign.Left, 0), fonts).Language);
        Assert.Equal("zh", TextRenderer.RenderUncached(new TextRequest("你好", "zh-CN", 30, false, TextAlign.Left, 0), fonts).Language);
        // Two renders but one warning: zh-CN is taken as zh rather than treated as unknown.
        Assert.Single(_warnings);
    }
}
