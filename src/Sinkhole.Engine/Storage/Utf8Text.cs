using System.Buffers;
using System.Text;

namespace Sinkhole.Engine;

/// <summary>
/// A stored text kept as UTF-8 in a buffer that later saves of the same key write over: a table saved as
/// JSON each time it changes costs no new string per save. It becomes a string only when read.
/// </summary>
internal sealed class Utf8Text
{
    byte[] _bytes;
    int _length;
    string? _text;

    public Utf8Text(ReadOnlySpan<byte> utf8)
    {
        // room for the text to grow (a table gains entries) before its first change
        _bytes = new byte[Math.Max(256, utf8.Length * 2)];
        Set(utf8);
    }

    public ReadOnlySpan<byte> Span => new(_bytes, 0, _length);

    public void Set(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > _bytes.Length) _bytes = new byte[Math.Max(utf8.Length, _bytes.Length * 2)];
        utf8.CopyTo(_bytes);
        _length = utf8.Length;
        _text = null;
    }

    /// <summary>True when <paramref name="stored"/> (a string or another UTF-8 text) holds the same text as <paramref name="utf8"/>.</summary>
    public static bool SameText(object? stored, ReadOnlySpan<byte> utf8)
    {
        switch (stored)
        {
            case Utf8Text u: return u.Span.SequenceEqual(utf8);
            case string s:
            {
                // compared as characters through a pooled buffer: no string is made
                if (Encoding.UTF8.GetMaxCharCount(utf8.Length) < s.Length) return false;
                char[] chars = ArrayPool<char>.Shared.Rent(Encoding.UTF8.GetMaxCharCount(utf8.Length));
                try
                {
                    int n = Encoding.UTF8.GetChars(utf8, chars);
                    return s.AsSpan().SequenceEqual(chars.AsSpan(0, n));
                }
                finally { ArrayPool<char>.Shared.Return(chars); }
            }
            default: return false;
        }
    }

    public override string ToString() => _text ??= Encoding.UTF8.GetString(_bytes, 0, _length);
}
