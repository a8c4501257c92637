/*
 * Drives the screen that a second copy of the game shows when its data folder is already held.
 * Open installs the scene in a headless host with chosen launch arguments and language, and the
 * tests then close it through the autoplay bot or the Enter key, watching GameApp.QuitRequested.
 * The last test needs no scene: it asks FolderInUseScene.LanguageOf for the language while a live
 * SaveFileStore keeps the same folder open.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Saves;

/// <summary>The screen of a second copy of the game whose data folder another copy holds.</summary>
public class FolderInUseScreenTests
{
    static HeadlessHost Open(LanguageCode language, params string[] args)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost(seed: 3);
        host.Loop.Scenes.LoadNow(FolderInUseScene.Install(host.Loop, LaunchOptions.Parse(args), language));
        return host;
    }

    /// <summary>
    /// Single makes the lookup fail unless exactly one label has this name, so a missing or doubled
    /// label is caught too.
    /// </summary>
    static string LabelText(string name)
        => SceneObject.FindAll<UiLabel>().Single(l => l.SceneObject.Name == name).Text;

    [Theory]
    [InlineData(LanguageCode.English)]
    [InlineData(LanguageCode.Hebrew)]
    public void SaysSoInTheLanguage_TheBotReadsThenPressesOk(LanguageCode language)
    {
        using var host = Open(language, "--autoplay");
        host.Step();
        var loc = LocalizationManager.Instance!;
        Assert.Equal(language, loc.CurrentLanguageCode);
        foreach (var (label, key) in new[] { ("Title", "FolderInUseTitle"), ("Text", "FolderInUseText") })
        {
            string expected = loc.GetTextInCurrentLanguage(key);
            // Rejects a text that is empty or equal to its key before comparing, so a missing
            // translation cannot pass just because the label shows the same fallback.
            Assert.False(string.IsNullOrEmpty(expected) || expected == key, $"'{key}' is not in the {language} table");
            Assert.Equal(expected, LabelText(label));
        }
        Assert.Equal(1, RunStats.Of(host.Loop).Flows["folderInUse"]);

        // still open while the bot reads it, closed once it pressed OK
        host.RunUntil(() => host.Loop.Clock.UnscaledTime >= FolderInUseBrain.ReadSeconds * 0.5, 600);
        // Halfway through the bot's reading time the screen must still be open; the next line then
        // waits for the bot to close it.
        Assert.False(GameApp.QuitRequested(host.Loop));
        Assert.True(host.RunUntil(() => GameApp.QuitRequested(host.Loop), 60 * 10), "the bot never closed the screen");
    }

    [Fact]
    public void EnterClosesIt()
    {
        using var host = Open(LanguageCode.English);
        host.Step();
        host.Loop.Input.TapKey(Key.Enter);
        host.Step();
        host.Step();
        Assert.True(GameApp.QuitRequested(host.Loop));
    }

    [Fact]
    public void TheLanguageComesFromTheHeldSave_WhichIsOnlyRead()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Equal(LanguageCode.English, FolderInUseScene.LanguageOf(dir)); // no save yet
            // Declared inside the try, so the store is disposed before the finally block deletes
            // the folder.
            using var running = new SaveFileStore(dir); // the other copy, still open
            running.SetInt(SettingsStore.LanguageKey, (int)LanguageCode.Japanese);
            Assert.True(running.Flush(TimeSpan.FromSeconds(5)));
            // Taken after the flush, so the list already holds the files the running store made,
            // and a further name at the end could only come from later activity.
            var before = Directory.GetFiles(dir).Order().ToArray();

            Assert.Equal(LanguageCode.Japanese, FolderInUseScene.LanguageOf(dir));
            running.SetText(SettingsStore.LanguageKey, "x"); // a value that is no position
            Assert.Equal(LanguageCode.English, FolderInUseScene.LanguageOf(dir));
            // A number that matches no language falls back to English, like the unreadable text
            // above.
            running.SetInt(SettingsStore.LanguageKey, 999);
            Assert.Equal(LanguageCode.English, FolderInUseScene.LanguageOf(dir));
            running.SetInt(SettingsStore.LanguageKey, (int)LanguageCode.Japanese);
            Assert.Equal(before, Directory.GetFiles(dir).Order()); // the reads made no file of their own
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
