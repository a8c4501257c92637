using System.Text;
using System.Text.RegularExpressions;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Localization;

/// <summary>
/// Finds labels a player would read that their language's string table did not produce (numbers, signs and
/// icons aside), and labels whose text spills out of their box after fitting.
/// </summary>
public sealed class TranslationCheck
{
    readonly string[] _values;
    public List<string> Problems { get; } = new();
    public int Checked { get; private set; }

    public TranslationCheck(LanguageCode language)
    {
        var file = LocalizationManager.DefaultLanguageFiles[(int)language];
        var table = LocalizationManager.Parse(Runtime.Resources.LoadText(file.textAsset)!);
        // longest first, so "LEVEL BONUS" goes before "LEVEL"
        // capitals by the language's own rules count too (Turkish "i" is "İ")
        var culture = System.Globalization.CultureInfo.GetCultureInfo(LocalizationManager.TextLanguageOf(language));
        // a format template ("+{0}s TIME") counts by the literal pieces around its placeholders
        _values = table.textDictionary.Values.Select(StripTags).SelectMany(v => Placeholder.Split(v)).Select(v => v.Trim()).Where(v => v.Length > 0)
            .SelectMany(v => new[] { v, v.ToUpper(culture) }).Distinct().OrderByDescending(v => v.Length).ToArray();
    }

    static readonly Regex Tags = new("<[^>]*>", RegexOptions.Compiled);
    static readonly Regex Placeholder = new(@"\{\d+\}", RegexOptions.Compiled);
    static readonly Regex Multiplier = new(@"(?<![\p{L}])x(?=\d)|(?<=\d)x(?![\p{L}])", RegexOptions.Compiled);
    static string StripTags(string s) => Tags.Replace(s, " ");

    /// <summary>What is left of <paramref name="text"/> once table values, numbers and signs are taken out.</summary>
    public string Residue(string text)
    {
        var s = StripTags(text);
        foreach (var v in _values)
            if (s.Length >= v.Length) s = s.Replace(v, " ", StringComparison.OrdinalIgnoreCase);
        s = Multiplier.Replace(s, " ");
        var sb = new StringBuilder();
        foreach (char c in s) if (char.IsLetter(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>Checks every label under <paramref name="root"/> (inactive ones too unless <paramref name="activeOnly"/>).</summary>
    public void Check(SceneObject root, string phase, bool activeOnly = false)
    {
        foreach (var label in root.GetComponentsInChildren<UiLabel>(includeInactive: !activeOnly))
        {
            if (label.Text.Length == 0 || label.UseCounterFont || label.SceneObject.GetComponent<FixedText>() != null) continue;
            Checked++;
            string where = $"{phase}: {Path(label.SceneObject)} \"{label.Text}\"";
            var residue = Residue(label.Text);
            if (residue.Length > 0) Problems.Add($"{where} is not from the table (\"{residue}\")");
            var r = label.Rendered;
            var box = label.Rect.LocalRect;
            if (r.Width - 2 * r.Margin > box.Width + 2 || r.Height > box.Height + 2 || r.SplitWord)
                Problems.Add($"{where} overflows its {box.Width:0}x{box.Height:0} box ({r.Width - 2 * r.Margin}x{r.Height} at {r.FontSize:0.#}{(r.SplitWord ? ", a word split" : "")})");
        }
    }

    static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null && parts.Count < 4; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
