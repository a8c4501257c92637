namespace Sinkhole.Game.Levels;

/// <summary>The four level pattern sets the game can play, chosen by the progression A/B values.</summary>
public static class LevelPatternSets
{
    /// <summary>The standard set.</summary>
    public static readonly LevelPatternSet Standard = new("levelPatterns", 10);

    /// <summary>The slower-progression set: twice as many, gentler steps.</summary>
    public static readonly LevelPatternSet Slower = new("levelPatterns Slower", 20);

    /// <summary>The set authored for the smaller new item sizes.</summary>
    public static readonly LevelPatternSet NewItemsSizes = new("LevelPatternsNewItemsSizes", 10);

    /// <summary>The slide set: each level names its starting size and the weapon it unlocks.</summary>
    public static readonly LevelPatternSet Slide = new("LevelPatternsSlide", 10);

    /// <summary>All sets.</summary>
    public static readonly IReadOnlyList<LevelPatternSet> All = new[] { Standard, Slower, NewItemsSizes, Slide };

    /// <summary>The set the progression values select (slide first, then slower, then new sizes).</summary>
    public static LevelPatternSet Select(bool slideLevels, bool slowerLevelProgression, bool newItemsSizesProgression)
        => slideLevels ? Slide : slowerLevelProgression ? Slower : newItemsSizesProgression ? NewItemsSizes : Standard;
}
