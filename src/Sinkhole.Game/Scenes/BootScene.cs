using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Scenes;

/// <summary>The boot scene: the persistent managers, a splash with the title and a loading bar, the boot routine.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        PersistentManagers.Ensure();

        var canvasObj = Engine.UI.Canvas.Create("SplashCanvas", 50).SceneObject;
        var back = Fill(canvasObj, "Back").AddComponent<UiImage>();
        back.Color = Color4.Hex("#5AA9E6");
        Label(canvasObj, "Title", "SINKHOLE\nSIEGE", Center, new Vector2(0, 220), new Vector2(1000, 400), 140f).SceneObject.AddComponent<FixedText>().reason = "the game's name";
        LocLabel(canvasObj, "Tagline", "Tagline", Center, new Vector2(0, -20), new Vector2(1000, 80), 48f, new Color4(1, 1, 1, 0.9f), bold: false);
        var bar = Bar(canvasObj, "LoadingBar", Bottom, new Vector2(0, 360), new Vector2(720, 52), new Color4(0, 0, 0, 0.3f), Gold);
        bar.MaxValue = 1f;

        var bootObj = new SceneObject("BootGame");
        var boot = bootObj.AddComponent<BootGame>();
        bootObj.AddComponent<SplashProgress>().Bind(boot, bar);
    }

    /// <summary>Moves the loading bar with the boot routine's progress.</summary>
    sealed class SplashProgress : Component
    {
        BootGame? _boot;
        UiSlider? _bar;
        public void Bind(BootGame boot, UiSlider bar) { _boot = boot; _bar = bar; }
        protected override void OnUpdate()
        {
            if (_boot != null && _bar != null) _bar.Value = _boot.Progress;
        }
    }
}

/// <summary>The single instances that live across scene loads, created once by the boot scene.</summary>
public static class PersistentManagers
{
    /// <summary>Creates the persistent managers unless they exist (a second boot makes duplicates that remove themselves).</summary>
    public static void Ensure()
    {
        if (ABTest.instance == null)
        {
            var ab = new SceneObject("ABTest");
            ab.AddComponent<ABTest>();
        }
        PromptsSetup.Ensure(ABTest.instance!);
        if (advert.instance == null) AdsSetup.Build();
        if (LocalizationManager.Instance == null || AudioManager.instance == null)
        {
            var o = new SceneObject("Managers");
            if (LocalizationManager.Instance == null)
            {
                // the stored language is in force before the first screen is drawn
                var files = LocalizationManager.DefaultLanguageFiles;
                var loc = new LocalizationManager { LanguageFilesList = files, InitialLanguage = SettingsStore.StoredLanguage(files) };
                o.AddComponent(loc);
                loc.OnLanguageChanged += () => UiText.CurrentLanguage = loc.CurrentTextLanguage;
                UiText.CurrentLanguage = loc.CurrentTextLanguage;
            }
            if (AudioManager.instance == null) o.AddComponent<AudioManager>();
        }
        // the simulated ads speak the player's language, from the same string tables
        if (GameServices.SimulatedAds is { } ads && LocalizationManager.Instance is { } words) ads.Texts = new AdOverlayWords(words);
        if (GameServices.Privacy is { } privacy && LocalizationManager.Instance is { } tables) privacy.Texts = new PrivacyOverlayWords(tables);
    }
}
