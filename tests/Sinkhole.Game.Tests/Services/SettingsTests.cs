using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "sinkhole-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Log.ToConsole = false;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    sealed class FakeLabel : Component, ITextLabel
    {
        public string Text { get; set; } = "";
        public bool IsAlive => !IsDestroyed;
        public void Rebuild() { }
    }

    // the boot scene's persistent managers and a game scene with the panel and a label, as the real scenes do
    HeadlessHost Boot()
    {
        var host = new HeadlessHost();
        PublisherServices.Install(host.Loop, LaunchOptions.Parse(new[] { "--data-dir", _data }));
        host.Loop.Scenes.Register("Boot", _ =>
        {
            var o = new SceneObject("Managers");
            o.AddComponent(new LocalizationManager { LanguageFilesList = LocalizationManager.DefaultLanguageFiles });
            o.AddComponent<AudioManager>();
        });
        host.Loop.Scenes.Register("Game", _ =>
        {
            new SceneObject("Managers").AddComponent(new LocalizationManager { LanguageFilesList = LocalizationManager.DefaultLanguageFiles });
            new SceneObject("Settings").AddComponent<SettingsPanel>();
            var title = new SceneObject("Title");
            title.AddComponent<FakeLabel>();
            title.AddComponent(new LocalizedText { Key = "Settings" });
        });
        host.Loop.Scenes.LoadNow("Boot");
        host.Step();
        host.Loop.Scenes.Load("Game");
        host.RunFrames(2);
        return host;
    }

    static string Title() => SceneObject.Find("Title")!.GetComponent<FakeLabel>()!.Text;

    [Fact]
    public void FirstLaunch_AllOn_FirstLanguageStored()
    {
        using var host = Boot();
        var panel = SettingsPanel.Current!;
        Assert.True(panel.IsSoundActive && panel.IsMusicActive && panel.IsHapticActive);
        Assert.Equal(0, SaveManager.LoadInt(SettingsStore.LanguageKey, -1));
        Assert.Equal(1, SaveManager.LoadInt(SettingsStore.SoundKey, -1));
        Assert.True(Runtime.Haptics.Enabled);
        Assert.True(AudioManager.instance!.IsSoundEnabled);
        Assert.True(AudioManager.instance.bgMusicSource!.IsPlaying);
        Assert.Equal("SETTINGS", Title());
        Assert.Equal("Portugese", SettingsPanel.LanguageNames()[13]);
    }

    [Fact]
    public void Choices_AreSaved_Applied_AndRestoredOnTheNextSceneAndTheNextRun()
    {
        using (var host = Boot())
        {
            var panel = SettingsPanel.Current!;
            panel.ToggleSound();
            panel.ToggleHaptics();
            panel.ToggleMusic();
            panel.NewLanguageSelected((int)LanguageCode.Hebrew);
            Assert.False(AudioManager.instance!.IsSoundEnabled);
            Assert.False(Runtime.Haptics.Enabled);
            Assert.False(AudioManager.instance.bgMusicSource!.IsPlaying);
            Assert.Equal("הגדרות", Title());

            var manager = LocalizationManager.Instance;
            host.Loop.Scenes.Load("Game");
            host.RunFrames(2);
            Assert.Same(manager, LocalizationManager.Instance);
            Assert.NotSame(panel, SettingsPanel.Current);
            Assert.Equal(LanguageCode.Hebrew, manager!.CurrentLanguageCode);
            Assert.Equal("הגדרות", Title());
            Assert.False(SettingsPanel.Current!.IsSoundActive);
        }
        using (var host = Boot())
        {
            Assert.Equal(LanguageCode.Hebrew, LocalizationManager.Instance!.CurrentLanguageCode);
            Assert.Equal("הגדרות", Title());
            Assert.False(AudioManager.instance!.IsSoundEnabled);
            Assert.False(AudioManager.instance.IsMusicEnabled);
            Assert.False(AudioManager.instance.bgMusicSource!.IsPlaying);
            Assert.False(Runtime.Haptics.Enabled);
            Assert.Equal(0, SaveManager.LoadInt(SettingsStore.HapticKey, -1));
        }
    }

    [Fact]
    public void PanelButton_IsIgnoredWhileSliding_SwitchesStillWork()
    {
        using var host = Boot();
        var panel = SettingsPanel.Current!;
        Action? finishSlide = null;
        panel.SlidePanel = (open, done) => finishSlide = done;

        panel.ToggleSettingsPanel();
        Assert.True(panel.IsPanelOpen);
        panel.ToggleSettingsPanel();
        Assert.True(panel.IsPanelOpen);
        panel.ToggleMusic();
        Assert.False(AudioManager.instance!.IsMusicEnabled);

        finishSlide!();
        panel.ToggleSettingsPanel();
        Assert.False(panel.IsPanelOpen);
    }
}
