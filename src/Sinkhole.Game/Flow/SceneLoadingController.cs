using System.Collections;
using Sinkhole.Engine;

namespace Sinkhole.Game.Flow;

/// <summary>
/// Reloads a scene by name through the "Empty" scene so the old game scene is fully released before the
/// new one is built. At most one reload runs at a time.
/// </summary>
public sealed class SceneLoadingController : Component
{
    static readonly System.Diagnostics.Stopwatch _reloadClock = new();

    /// <summary>A reload is in progress; guards against a second one.</summary>
    public static bool m_isAlreadyLoading;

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
            Autoplay.RunStats.ReloadMs.Add(_reloadClock.Elapsed.TotalMilliseconds);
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
