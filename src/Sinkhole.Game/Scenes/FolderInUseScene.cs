using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Scenes;

/// <summary>
/// What a second copy of the game shows in its window when another running copy holds the data folder:
/// one card that says so in the player's language and a button that closes this copy. Nothing of the game
/// is built (no stores, no ads): the files belong to the other copy.
/// </summary>
public static class FolderInUseScene
{
    public const string Name = "FolderInUse";

    /// <summary>Registers the scene in a loop of its own, shown in <paramref name="language"/>; returns its name.</summary>
    public static string Install(GameLoop loop, LaunchOptions options, LanguageCode language)
    {
        loop.Services.Set(options);
        loop.Services.Set(new RunStats());
        loop.Scenes.Register(Name, _ => Build(language));
        if (options.Autoplay) AutoplayBot.Install(loop, options);
        return Name;
    }

    /// <summary>The language the player chose, read from the other copy's save without touching it; else the first offered.</summary>
    public static LanguageCode LanguageOf(string dataDir)
    {
        var files = LocalizationManager.DefaultLanguageFiles;
        int i = SaveFileStore.PeekInt(dataDir, SettingsStore.LanguageKey) ?? 0;
        return i >= 0 && i < files.Count ? files[i].languageCode : files[0].languageCode;
    }

    static readonly Color4 Back = Color4.Hex("#24304A");

    static void Build(LanguageCode language)
    {
        var files = LocalizationManager.DefaultLanguageFiles;
        var managers = new SceneObject("Managers");
        var loc = new LocalizationManager { LanguageFilesList = files, InitialLanguage = language };
        managers.AddComponent(loc);
        UiText.CurrentLanguage = loc.CurrentTextLanguage;

        var canvas = Engine.UI.Canvas.Create("FolderInUseCanvas", 50).SceneObject;
        Fill(canvas, "Back").AddComponent<UiImage>().Color = Back;
        var card = Card(canvas, "FolderInUsePanel", Center, Vector2.Zero, new Vector2(900, 760), CardColor).SceneObject;
        LocLabel(card, "Title", "FolderInUseTitle", Top, new Vector2(0, -130), new Vector2(800, 120), 70f, TextDark);
        LocLabel(card, "Text", "FolderInUseText", Center, new Vector2(0, 20), new Vector2(780, 300), 44f, TextDark, bold: false);
        var close = LocButton(card, "OkButton", "Ok", Bottom, new Vector2(0, 130), new Vector2(420, 140), Green);

        var screen = new SceneObject("FolderInUse").AddComponent<FolderInUseScreen>();
        screen.close = close;
        close.Clicked += screen.Close;
        RunStats.CountFlow("folderInUse");
    }
}

/// <summary>Closes the copy on the button, Enter or Escape.</summary>
public sealed class FolderInUseScreen : Component
{
    public UiButton? close;

    /// <summary>True once the player closed the screen.</summary>
    public bool Closed { get; private set; }

    public void Close()
    {
        if (Closed) return;
        Closed = true;
        GameApp.RequestQuit(Runtime.Loop);
    }

    // the bot finds the screen through its loop, without a search each frame
    protected override void OnCreated() => Runtime.Loop.Services.Set(this);

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Escape)) Close();
    }
}
