namespace Sinkhole.Engine;

/// <summary>
/// Checks and normalises resource paths ("levelPatterns/Level_3"). A valid path is relative, uses '/'
/// and has no "." or ".." segment, so it can never leave the resources folder.
/// </summary>
public static class ResourcePath
{
    /// <summary>The normalised path, or null (with the reason) when the path is not acceptable.</summary>
    public static string? Normalize(string? path, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(path)) { problem = "empty path"; return null; }
        if (path.IndexOf('\0') >= 0) { problem = "path contains a NUL character"; return null; }
        string p = path.Replace('\\', '/').Trim();
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':')) { problem = "rooted paths are not allowed"; return null; }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) { problem = "empty path"; return null; }
        foreach (var part in parts)
            if (part == ".." || part == ".") { problem = "'.' and '..' segments are not allowed"; return null; }
        return string.Join('/', parts);
    }

    /// <summary>True when <paramref name="path"/> is an acceptable resource path.</summary>
    public static bool IsValid(string? path) => Normalize(path, out _) != null;
}
