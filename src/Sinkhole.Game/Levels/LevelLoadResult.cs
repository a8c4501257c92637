namespace Sinkhole.Game.Levels;

/// <summary>Outcome of loading a level file: the record, or why it could not be used.</summary>
public sealed class LevelLoadResult
{
    LevelLoadResult(string resourcePath, LevelData? data, string? error)
    {
        ResourcePath = resourcePath;
        Data = data;
        Error = error;
    }

    /// <summary>The resource path asked for.</summary>
    public string ResourcePath { get; }

    /// <summary>The loaded record, or null on failure.</summary>
    public LevelData? Data { get; }

    /// <summary>What was wrong, or null on success.</summary>
    public string? Error { get; }

    /// <summary>True when the file loaded and every entry made sense.</summary>
    public bool Success => Data is not null;

    /// <summary>A loaded record.</summary>
    public static LevelLoadResult Ok(string resourcePath, LevelData data) => new(resourcePath, data, null);

    /// <summary>A content error.</summary>
    public static LevelLoadResult Fail(string resourcePath, string error) => new(resourcePath, null, error);
}
