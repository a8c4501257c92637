namespace Sinkhole.Game.Levels;

/// <summary>
/// One folder of level patterns: its name under the resources, and how many numbered patterns it holds
/// (Level_1 … Level_Count; Level_0 is the tutorial and "bonus" the coin level, both extra).
/// </summary>
/// <param name="Folder">Resource folder, e.g. "levelPatterns Slower".</param>
/// <param name="Count">Number of numbered patterns (the set's maximum level index).</param>
public sealed record LevelPatternSet(string Folder, int Count)
{
    /// <summary>File name of the bonus pattern inside every set.</summary>
    public const string BonusName = "bonus";

    /// <summary>Resource path of pattern <paramref name="index"/>, e.g. "levelPatterns/Level_3".</summary>
    public string PathOf(int index) => $"{Folder}/Level_{index}";

    /// <summary>Resource path of the bonus pattern, e.g. "levelPatterns/Level_bonus".</summary>
    public string BonusPath => $"{Folder}/Level_{BonusName}";

    /// <summary>Every resource path of the set: tutorial, numbered patterns, bonus.</summary>
    public IEnumerable<string> AllPaths()
    {
        for (int i = 0; i <= Count; i++) yield return PathOf(i);
        yield return BonusPath;
    }
}
