using System.Collections;
using Sinkhole.Engine;

namespace Sinkhole.Game.Flow;

/// <summary>
/// Reloads a scene by name through the "Empty" scene so the old game scene is fully released before the
/// new one is built. At most one reload runs at a time.
/// </summary>
public sealed class SceneLoadingController : Component
{
    // per loop: a reload in one loop (one test) never blocks another's
    sealed class State
    {
        public readonly System.Diagnostics.Stopwatch ReloadClock = new();
        public bool Loading;
    }

    static State Current => (GameLoop.Current ?? throw new InvalidOperationException("No game loop is running")).Services.Ensure<State>();

    static System.Diagnostics.Stopwatch _reloadClock => Current.ReloadClock;

    /// <summary>A reload is in progress in the current loop; guards against a second one.</summary>
    public static bool m_isAlreadyLoading
    {
        get => GameLoop.Current?.Services.Find<State>()?.Loading ?? false;
        set => Current.Loading = value;
    }

    /// <summary>Reloads <paramref name="sceneName"/> through "Empty". Returns at once.</summary>
    public static void LoadScene(string sceneName)
    {
        _reloadClock.Restart();
        if (m_isAlreadyLoading)
        {
            Log.Error("[ERROR] A loading is already running");
            return;
        }
        var go = new SceneObject("SceneLoadingController");
        go.KeepAcrossScenes();
        var loader = go.AddComponent<SceneLoadingController>();
        loader.StartRoutine(loader.LoadNewScene(sceneName));
    }

    /// <summary>The routine that does the work; started only by <see cref="LoadScene"/>.</summary>
    public IEnumerator LoadNewScene(string sceneName)
    {
        m_isAlreadyLoading = true;
        try
        {
            var scenes = Runtime.Scenes;
            yield return scenes.LoadInBackground("Empty");
            yield return scenes.UnloadUnusedAssets();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            yield return scenes.LoadInBackground(sceneName);
            var stats = Autoplay.RunStats.Current;
            stats.ReloadMs.Add(_reloadClock.Elapsed.TotalMilliseconds);
            // after the collection above, so a sample shows what the old scenes left behind
            stats.SampleMemoryIfDue();
        }
        finally
        {
            m_isAlreadyLoading = false;
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnDestroyed()
    {
        // a loader torn down before its routine finished must not leave reloads blocked for good
        m_isAlreadyLoading = false;
    }
}
