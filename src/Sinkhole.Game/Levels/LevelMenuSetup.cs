/*
 * Creates the level menu manager and the two UI trees it drives: a round button on the HUD canvas
 * and a panel on the panel canvas. LevelSetup.Build calls this and keeps the returned manager on
 * the game manager. Clicks go straight to the manager's methods, and the manager is handed
 * references to the parts it has to show, hide or fill. Both trees are left inactive, so neither
 * appears until something activates it.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Scenes;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Levels;

/// <summary>
/// Builds the level menu of the home screen: its side button (right, under the weapon shop) and its panel
/// with the scrolled level grid, the editor levels, the play and back-to-level buttons. Everything sits on
/// the "UpgradeButton" layer, so no tap on it starts play.
/// </summary>
public static class LevelMenuSetup
{
    static readonly Color4 MenuBlue = Color4.Hex("#1D2440"), ButtonTeal = Color4.Hex("#14A0A8"), HeaderBlue = Color4.Hex("#3B8BEB");

    public static LevelMenuManager Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        // The manager hangs under the scene root, not under the button or the panel, so
        // deactivating either one leaves it active.
        var menu = new SceneObject("LevelMenuManager", ctx.Root.Transform).AddComponent<LevelMenuManager>();
        menu.gm = gm;
        string dataDir = Runtime.Loop.Services.Get<PublisherServices>().DataDir;
        menu.library = new CustomLevelLibrary(dataDir);
        // LaunchOptions may be absent; comparing the nullable result with true then gives false,
        // so editor mode is on only when the option says so.
        menu.editorMode = Runtime.Loop.Services.Find<LaunchOptions>()?.Editor == true;

        // Neither canvas is checked for null: this one and the panel canvas below must exist
        // before the method runs.
        var hud = ctx.HudCanvas!;
        var open = Rect(hud, "LevelMenuButton", TopRight, new Vector2(-110, -860), new Vector2(150));
        open.Layer = GameLayers.UpgradeButton;
        var bg = Image(open, "Back", Center, Vector2.Zero, new Vector2(150), ButtonTeal, UiArt.Circle, raycast: true);
        var b = bg.SceneObject.AddComponent<UiButton>();
        b.TargetGraphic = bg;
        b.Clicked += menu.Open;
        Image(bg.SceneObject, "Ring", Center, Vector2.Zero, new Vector2(150), new Color4(1, 1, 1, 0.85f), UiArt.Ring);
        Image(bg.SceneObject, "Icon", Center, new Vector2(0, 8), new Vector2(90), Color4.White, LevelMenuArt.Levels);
        var pill = Image(bg.SceneObject, "CaptionBack", Bottom, new Vector2(0, -22), new Vector2(150, 46), new Color4(0.08f, 0.1f, 0.16f, 0.85f), UiArt.Pill);
        Localize(Label(pill.SceneObject, "Caption", "LEVELS", Center, Vector2.Zero, new Vector2(146, 44), 30f), "Levels");
        open.SetActive(false);
        menu.openButton = open;

        var panel = Fill(ctx.PanelCanvas!, "LevelMenu");
        panel.Layer = GameLayers.UpgradeButton;
        // a press beside the card closes the menu, like the dropdowns
        var dim = Dim(panel, "Dim", 0.65f);
        dim.SceneObject.AddComponent<UiButton>().Clicked += menu.Close;
        var card = Card(panel, "Card", Center, new Vector2(0, 20), new Vector2(960, 1500), MenuBlue, 48f);
        var header = Card(card.SceneObject, "Header", Top, new Vector2(0, -80), new Vector2(880, 120), HeaderBlue, 36f);
        header.RaycastTarget = false;
        Localize(Label(header.SceneObject, "Title", "LEVELS", Center, Vector2.Zero, new Vector2(700, 110), 64f), "Levels");
        IconButton(card.SceneObject, "CloseButton", MetaArt.Cross, TopRight, new Vector2(-10, -10), 100, Red, menu.Close).Role = Sinkhole.Engine.UI.ButtonRole.Cancel;

        // starts under the header (which ends 200 below the card's top), ends where it did
        var view = Rect(card.SceneObject, "List", Top, new Vector2(0, -215), new Vector2(880, 985), new Vector2(0.5f, 1f));
        var viewImg = view.AddComponent<UiImage>();
        viewImg.Color = new Color4(0, 0, 0, 0.18f);
        viewImg.CornerRadius = 24f;
        viewImg.RaycastTarget = true;
        var strip = view.AddComponent<UiScrollStrip>();
        strip.Vertical = true;
        // rows scrolled past the edges must not draw over the title or the buttons
        view.GetComponent<UiRect>()!.ClipChildren = true;
        // Made directly instead of through a UI helper, so the layer is copied from the list by
        // hand.
        var content = new SceneObject("Content", view.Transform) { Layer = view.Layer };
        var cr = content.AddComponent<UiRect>();
        cr.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        cr.Pivot = new Vector2(0.5f, 1);
        cr.AnchoredPosition = Vector2.Zero;
        // A zero width delta over anchors spanning 0 to 1 keeps the content as wide as the list.
        // At 1030 high against the list's 985, it starts with 45 units to scroll.
        cr.SizeDelta = new Vector2(0, 1030);
        strip.Content = cr;
        menu.scroll = strip;
        menu._levelContainer = cr;
        var mine = Label(content, "CustomHeader", "MY LEVELS", TopLeft, Vector2.Zero, new Vector2(800, 80), 48f, Gold);
        // With the pivot in the middle, a position set on this header places its centre, not its
        // top left corner.
        mine.Rect.Pivot = new Vector2(0.5f);
        Localize(mine, "MyLevels");
        mine.SceneObject.SetActive(false);
        menu.customHeader = mine.SceneObject;

        var play = Button(card.SceneObject, "PlayButton", "", Bottom, new Vector2(0, 200), new Vector2(520, 130), Green, menu.PlayClicked, 60f);
        Localize(FillLabel(play.SceneObject, "Label", "PLAY", 60f), "Play");
        var back = Button(card.SceneObject, "ContinueButton", "", Bottom, new Vector2(0, 70), new Vector2(620, 100), Grey, menu.ContinueClicked, 44f);
        menu.continueButton = back;
        // This text is looked up once, here, instead of being bound with Localize; the manager
        // keeps the label and can replace the text.
        menu.continueLabel = FillLabel(back.SceneObject, "Label", Services.Loc.T("BackToLevel"), 44f);
        back.SceneObject.SetActive(false);

        panel.SetActive(false);
        menu.panel = panel;

        // The brain list is static and outlives a scene, so the type check keeps a repeated Build
        // from adding a second brain.
        if (!Autoplay.AutoplayBot.HomeBrains.OfType<Autoplay.LevelMenuBrain>().Any()) Autoplay.AutoplayBot.HomeBrains.Add(new Autoplay.LevelMenuBrain());
        return menu;
    }
}
