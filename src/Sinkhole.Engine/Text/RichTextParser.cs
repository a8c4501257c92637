using System.Globalization;
using System.Text;

namespace Sinkhole.Engine.Text;

/// <summary>
/// Splits tagged label text into styled runs. Known tags: &lt;sprite=N&gt;, &lt;size=N&gt; (pixels, or N% of the
/// current size), &lt;color=#RRGGBB[AA]&gt;, &lt;link="id"&gt;, &lt;b&gt;, &lt;br&gt;, with their closing tags.
/// </summary>
/// <remarks>
/// Anything that is not a well-formed known tag (unknown names, bad values, a missing '&gt;', a closing tag
/// with nothing open) is kept as literal text so translators see their mistake on screen. A well-formed
/// opening tag that is never closed applies to the end of the text, the way authors usually mean it.
/// Line breaks are "\n" (a "\r\n" pair counts once).
/// </remarks>
public static class RichTextParser
{
    /// <summary>Largest size a size tag may ask for; anything above is treated as a typo and drawn as written.</summary>
    public const float MaxTagSize = 1000f;

    /// <summary>Parses <paramref name="tagged"/> into runs; adjacent text with the same style is merged.</summary>
    public static IReadOnlyList<TextRun> Parse(string? tagged)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(tagged)) return runs;

        var sizes = new Stack<float>();
        var colors = new Stack<Color4>();
        var links = new Stack<string>();
        int bold = 0;
        var text = new StringBuilder();

        void Flush()
        {
            if (text.Length == 0) return;
            var run = new TextRun(text.ToString(), sizes.Count > 0 ? sizes.Peek() : null,
                colors.Count > 0 ? colors.Peek() : null, bold > 0, links.Count > 0 ? links.Peek() : null);
            text.Clear();
            // tags that change nothing (an empty colour span, say) must not split runs
            if (runs.Count > 0 && runs[^1] is { IsSprite: false } last && last with { Text = "" } == run with { Text = "" })
                runs[^1] = last with { Text = last.Text + run.Text };
            else
                runs.Add(run);
        }

        int i = 0;
        while (i < tagged.Length)
        {
            char c = tagged[i];
            if (c == '\r')
            {
                if (i + 1 >= tagged.Length || tagged[i + 1] != '\n') text.Append('\n');
                i++;
                continue;
            }
            if (c != '<')
            {
                text.Append(c);
                i++;
                continue;
            }
            int close = tagged.IndexOf('>', i + 1);
            int nextOpen = tagged.IndexOf('<', i + 1);
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                text.Append(c);
                i++;
                continue;
            }
            string body = tagged.Substring(i + 1, close - i - 1).Trim();
            if (!TryApply(body))
            {
                text.Append(c);
                i++;
                continue;
            }
            i = close + 1;
        }
        Flush();
        return runs;

        bool TryApply(string body)
        {
            string lower = body.ToLowerInvariant();
            switch (lower)
            {
                case "/size" when sizes.Count > 0: Flush(); sizes.Pop(); return true;
                case "/color" when colors.Count > 0: Flush(); colors.Pop(); return true;
                case "/link" when links.Count > 0: Flush(); links.Pop(); return true;
                case "b": Flush(); bold++; return true;
                case "/b" when bold > 0: Flush(); bold--; return true;
                case "br": case "br/": case "br /": text.Append('\n'); return true;
            }
            if (!TrySplit(body, out string name, out string value)) return false;
            switch (name)
            {
                case "sprite":
                    if (!int.TryParse(Unquote(value), NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return false;
                    Flush();
                    runs.Add(new TextRun("", sizes.Count > 0 ? sizes.Peek() : null, colors.Count > 0 ? colors.Peek() : null,
                        bold > 0, links.Count > 0 ? links.Peek() : null, index));
                    return true;
                case "size":
                    if (!TryParseSize(Unquote(value), sizes.Count > 0 ? sizes.Peek() : (float?)null, out float size)) return false;
                    Flush();
                    sizes.Push(size);
                    return true;
                case "color":
                case "colour":
                    if (!TryParseColor(Unquote(value), out var color)) return false;
                    Flush();
                    colors.Push(color);
                    return true;
                case "link":
                    string id = Unquote(value);
                    if (id.Length == 0) return false;
                    Flush();
                    links.Push(id);
                    return true;
            }
            return false;
        }
    }

    /// <summary>The text a label shows with every tag removed; sprites become U+FFFC.</summary>
    public static string PlainText(IReadOnlyList<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.IsSprite ? "\uFFFC" : r.Text);
        return sb.ToString();
    }

    static bool TrySplit(string body, out string name, out string value)
    {
        int eq = body.IndexOf('=');
        name = value = "";
        if (eq <= 0) return false;
        name = body[..eq].Trim().ToLowerInvariant();
        value = body[(eq + 1)..].Trim();
        return value.Length > 0;
    }

    static string Unquote(string v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    // "90", "90px" are pixels; "150%" is relative to the enclosing size (resolved against the label's size later
    // when there is no enclosing size tag, so it is kept as a negative marker there).
    static bool TryParseSize(string v, float? enclosing, out float size)
    {
        size = 0;
        bool percent = v.EndsWith('%');
        string num = percent ? v[..^1] : v.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? v[..^2] : v;
        if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)
            || !float.IsFinite(n) || n <= 0) return false;
        if (percent)
        {
            // relative to the enclosing tag if any; otherwise stored as a negative fraction of the label's size
            size = enclosing is { } e ? e * n / 100f : -(n / 100f);
            if (size > MaxTagSize || size < -MaxTagSize / 8) return false;
            return true;
        }
        if (n > MaxTagSize) return false;
        size = n;
        return true;
    }

    static bool TryParseColor(string v, out Color4 color)
    {
        color = default;
        if (v.Length is not (7 or 9) || v[0] != '#') return false;
        foreach (char ch in v.AsSpan(1)) if (!Uri.IsHexDigit(ch)) return false;
        byte B(int at) => byte.Parse(v.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = Color4.FromBytes(B(1), B(3), B(5), v.Length == 9 ? B(7) : (byte)255);
        return true;
    }
}
