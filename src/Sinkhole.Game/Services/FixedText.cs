using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>
/// Marks a label whose text deliberately does not come from the string tables (the game's name, the language
/// names of the settings list, icon glyphs). The translation check skips these and nothing else.
/// </summary>
public sealed class FixedText : Component
{
    /// <summary>Why the text is not translated.</summary>
    public string reason = "";
}
