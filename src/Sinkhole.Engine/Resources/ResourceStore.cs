using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sinkhole.Engine;

/// <summary>
/// Assets by resource path: data files in the <c>Resources</c> folder next to the binaries, code-built
/// templates registered by path, and loaders registered per path prefix (sprite sets, meshes...).
/// Loaded assets are cached by path and counted; <see cref="Release(string)"/> gives one back and an
/// "unload unused assets" request drops (and disposes) the ones nobody holds.
/// </summary>
/// <remarks>
/// One store per loop, installed as a service (<c>Runtime.Resources</c>). Paths have no extension for
/// text files: ".json", ".txt" and ".xml" are tried in that order. Main thread only.
/// </remarks>
public sealed class ResourceStore : IEngineSystem
{
    /// <summary>Extensions tried, in order, when a text asset is loaded by a path without one.</summary>
    public static readonly string[] TextExtensions = { ".json", ".txt", ".xml" };

    sealed class Entry
    {
        public required object Asset;
        public int Holders;
    }

    readonly GameLoop _loop;
    readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<Transform?, SceneObject>> _templates = new(StringComparer.Ordinal);
    readonly List<(string Prefix, Func<string, object?> Load)> _loaders = new();
    readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

#pragma warning disable CA2255 // every loop gets this system, wherever it is created
    [ModuleInitializer]
    internal static void Install() => GameLoop.AddSystemFactory(static loop => new ResourceStore(loop));
#pragma warning restore CA2255

    /// <summary>Creates the store of <paramref name="loop"/> and installs it as its service.</summary>
    public ResourceStore(GameLoop loop)
    {
        _loop = loop;
        loop.Services.Set(this);
        loop.UnloadUnusedAssetsRequested += () => UnloadUnused();
    }

    /// <inheritdoc />
    public int Order => 0;

    /// <summary>The folder data files are read from (default: <c>Resources</c> next to the binaries).</summary>
    public string RootDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Raised with the path of every cached asset dropped by <see cref="UnloadUnused"/>.</summary>
    public event Action<string, object>? AssetUnloaded;

    /// <summary>Number of assets in the cache.</summary>
    public int CachedCount => _cache.Count;

    // ---- loaders ----

    /// <summary>
    /// Registers a loader for every path starting with <paramref name="prefix"/> ("SpriteSets/"). The longest
    /// matching prefix wins; a loader returns null when it has no asset at that path.
    /// </summary>
    public void RegisterLoader<T>(string prefix, Func<string, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(load);
        string p = prefix.Replace('\\', '/');
        _loaders.RemoveAll(l => l.Prefix == p);
        _loaders.Add((p, path => load(path)));
        _loaders.Sort(static (a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
    }

    /// <summary>
    /// Loads (or takes from the cache) the asset at <paramref name="path"/>: a prefix loader's asset, else a
    /// text file's contents as a string. Each successful load counts one holder. Null and one log line when
    /// there is nothing of type <typeparamref name="T"/> there.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        var p = Check(path);
        if (p == null) return null;
        if (_cache.TryGetValue(p, out var e))
        {
            if (e.Asset is T hit) { e.Holders++; return hit; }
            Log.Warning($"resource '{p}' is a {e.Asset.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        object? asset = null;
        foreach (var (prefix, load) in _loaders)
        {
            if (!p.StartsWith(prefix, StringComparison.Ordinal)) continue;
            try { asset = load(p); }
            catch (Exception ex) { Log.Exception(ex, $"loading resource '{p}'"); }
            break;
        }
        asset ??= ReadText(p);
        if (asset == null) { ReportMissing(p); return null; }
        if (asset is not T typed)
        {
            Log.Warning($"resource '{p}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        _cache[p] = new Entry { Asset = asset, Holders = 1 };
        return typed;
    }

    /// <summary>The text of the data file at <paramref name="path"/> (".json", ".txt", ".xml" tried), or null.</summary>
    public string? LoadText(string path) => Load<string>(path);

    /// <summary>True when a template, a cached asset or a data file exists at the path (nothing is loaded).</summary>
    public bool Exists(string path)
    {
        var p = ResourcePath.Normalize(path, out _);
        if (p == null) return false;
        return _templates.ContainsKey(p) || _cache.ContainsKey(p) || FindFile(p) != null;
    }

    /// <summary>Gives back one hold of the asset at <paramref name="path"/>; unheld assets go at the next unload.</summary>
    public void Release(string path)
    {
        var p = ResourcePath.Normalize(path, out _);
        if (p != null && _cache.TryGetValue(p, out var e) && e.Holders > 0) e.Holders--;
    }

    /// <summary>Gives back one hold of a loaded asset (matched by reference).</summary>
    public void Release(object asset)
    {
        foreach (var e in _cache.Values)
            if (ReferenceEquals(e.Asset, asset)) { if (e.Holders > 0) e.Holders--; return; }
    }

    /// <summary>Drops every cached asset nobody holds (disposing the disposable ones); returns how many.</summary>
    public int UnloadUnused()
    {
        List<string>? drop = null;
        foreach (var (path, e) in _cache)
            if (e.Holders <= 0) (drop ??= new()).Add(path);
        if (drop == null) return 0;
        foreach (var path in drop)
        {
            var asset = _cache[path].Asset;
            _cache.Remove(path);
            try { AssetUnloaded?.Invoke(path, asset); } catch (Exception ex) { Log.Exception(ex, "asset unloaded handler"); }
            if (asset is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception ex) { Log.Exception(ex, $"disposing resource '{path}'"); }
            }
        }
        return drop.Count;
    }

    // ---- templates ----

    /// <summary>
    /// Registers a code-built template at a path ("HoleSkins/Classic"). The builder creates the object under
    /// the given parent (null: a root of the active scene) and returns it. A later registration replaces it.
    /// </summary>
    public void RegisterTemplate(string path, Func<Transform?, SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var p = ResourcePath.Normalize(path, out var problem) ?? throw new ArgumentException($"bad resource path '{path}': {problem}", nameof(path));
        _templates[p] = build;
    }

    /// <summary>True when a template is registered at the path.</summary>
    public bool HasTemplate(string path)
    {
        var p = ResourcePath.Normalize(path, out _);
        return p != null && _templates.ContainsKey(p);
    }

    /// <summary>Paths of the templates registered under a folder ("HoleSkins/"), in ordinal order.</summary>
    public List<string> TemplatesUnder(string folder)
    {
        var list = new List<string>();
        foreach (var k in _templates.Keys) if (k.StartsWith(folder, StringComparison.Ordinal)) list.Add(k);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Builds the template at <paramref name="path"/> under <paramref name="parent"/> with its own local pose.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var p = Check(path);
        if (p == null) return null;
        if (!_templates.TryGetValue(p, out var build)) { ReportMissing(p); return null; }
        try
        {
            var obj = build(parent);
            if (obj.Transform.Parent != parent) obj.Transform.SetParent(parent, keepWorld: false);
            return obj;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"building template '{p}'");
            GameLoop.CountException();
            return null;
        }
    }

    /// <summary>Builds the template under <paramref name="parent"/> and places it at a world position and rotation.</summary>
    public SceneObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = Instantiate(path, parent);
        obj?.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    // ---- files ----

    string? Check(string path)
    {
        var p = ResourcePath.Normalize(path, out var problem);
        if (p == null) Log.Warning($"resource path '{path}' refused: {problem}");
        return p;
    }

    void ReportMissing(string p)
    {
        // once per path: a missing asset asked for every frame would flood the log
        if (_reportedMissing.Add(p)) Log.Warning($"resource '{p}' not found");
    }

    string? FindFile(string p)
    {
        string root = Path.GetFullPath(RootDirectory);
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        bool hasExt = Path.HasExtension(p);
        foreach (var ext in TextExtensions)
        {
            string full = Path.GetFullPath(Path.Combine(root, p + ext));
            // belt and braces: a symlink-free path that still resolves outside the folder is refused
            if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        if (hasExt)
        {
            string full = Path.GetFullPath(Path.Combine(root, p));
            if (full.StartsWith(rootWithSep, StringComparison.Ordinal) && File.Exists(full)) return full;
        }
        return null;
    }

    string? ReadText(string p)
    {
        var file = FindFile(p);
        if (file == null) return null;
        try { return File.ReadAllText(file); }
        catch (Exception ex) { Log.Warning($"resource '{p}' could not be read: {ex.Message}"); return null; }
    }
}
