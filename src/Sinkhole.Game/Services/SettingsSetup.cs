/*
 * Builds the settings panel once per scene, hidden, and wires its controls to the code that
 * answers them. SettingsPanel holds the state and the actions, SettingsView holds the objects and
 * layout numbers, and Build creates both before any widget because the widgets read their
 * positions from one and their handlers from the other. A tap runs a panel method, which stores or
 * applies the change and tells the view what to show. The stored settings are not read here: the
 * panel loads them when it starts.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Scenes;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Services;

/// <summary>
/// Builds the slide-out settings panel of the home screen (switches, language list, privacy and document
/// buttons) under the gear the HUD built, and hands the panel its view, the privacy module and the links.
/// Everything sits on the "UpgradeButton" layer so its taps never start play.
/// </summary>
public static class SettingsSetup
{
    /// <summary>
    /// The Chinese-language player guide opened by the document button. The studio's published address goes
    /// here; until then a reserved name that can never lead to someone else's site.
    /// </summary>
    public const string ChineseDocumentAddress = "https://docs.sinkhole-siege.example/zh-cn/player-guide";

    static readonly Color4 PanelColor = Color4.Hex("#24304A"), RowColor = new(1, 1, 1, 0.07f), KnobColor = Color4.White;

    /// <summary>
    /// Needs the gear, panel canvas, controls page, desktop input and pause panel already in the
    /// context, and a current loop. A missing gear or controls page throws with a message; the
    /// others fail on first use.
    /// </summary>
    public static void Build(GameSceneContext ctx)
    {
        var gear = ctx.SettingsButton ?? throw new InvalidOperationException("settings: the HUD built no gear button");
        var canvas = ctx.PanelCanvas!;
        var loop = GameLoop.Current!;
        var links = loop.Services.Find<ExternalLinks>();
        // Fills the address in only when the link has none, so one configured earlier wins.
        if (links != null && links.AddressOf(SettingsPanel.ChineseDocumentLinkName) == null)
            links.Configure(SettingsPanel.ChineseDocumentLinkName, ChineseDocumentAddress);

        var host = new SceneObject("Settings", ctx.Root.Transform);
        var view = host.AddComponent<SettingsView>();
        // The view and services are set before the panel is attached, since the panel declares
        // them as needs and uses them without null checks.
        var panel = new SettingsPanel { View = view, Privacy = loop.Services.Find<PrivacyService>(), Links = links };
        host.AddComponent(panel);

        var blocker = Fill(canvas, "SettingsBlocker");
        blocker.Layer = GameLayers.UpgradeButton;
        var bImg = blocker.AddComponent<UiImage>();
        bImg.Color = new Color4(0, 0, 0, 0.25f);
        bImg.RaycastTarget = true;
        // A tap outside the card runs the same toggle as the gear. The blocker is active only
        // around an open panel, so here it closes; during a slide the panel ignores it.
        blocker.AddComponent<UiButton>().Clicked += panel.ToggleSettingsPanel;
        blocker.SetActive(false);

        const float width = 660;
        var card = Card(canvas, "SettingsPanel", TopRight, new Vector2(view.panelStartPos, -170), new Vector2(width, 1010), PanelColor, 36f);
        // With the pivot in the top right corner, panelStartPos places the card's right edge and
        // -170 its top edge. The height of 1010 then reaches down to 1180 below the canvas top.
        card.Rect.Pivot = new Vector2(1, 1);
        card.SceneObject.Layer = GameLayers.UpgradeButton;
        var c = card.SceneObject;
        Localize(Label(c, "Title", "SETTINGS", Top, new Vector2(0, -70), new Vector2(width - 60, 90), 60f), "Settings");

        // Rows are 100 high and 120 apart, which leaves gaps of 20. A new row here means moving
        // everything below it.
        view.sound = SwitchRow(c, "Sound", "Sound", -190, view, panel.ToggleSound);
        view.music = SwitchRow(c, "Music", "Music", -310, view, panel.ToggleMusic);
        view.haptic = SwitchRow(c, "Haptics", "Vibration", -430, view, panel.ToggleHaptics);

        Localize(Label(c, "LanguageTitle", "Language", Top, new Vector2(0, -530), new Vector2(width - 80, 60), 40f, bold: false), "Language");
        var box = Card(c, "LanguageDropdown", Top, new Vector2(0, -610), new Vector2(width - 80, 96), new Color4(1, 1, 1, 0.14f), 24f);
        var dropdown = box.SceneObject.AddComponent<UiDropdown>();
        var caption = Label(box.SceneObject, "Caption", "", Center, new Vector2(-30, 0), new Vector2(width - 180, 80), 44f);
        caption.Language = "en"; // the names are written in English, as the list shows them
        Label(box.SceneObject, "Arrow", "▼", Right, new Vector2(-50, 0), new Vector2(60, 60), 34f).Language = "en";
        caption.SceneObject.AddComponent<FixedText>().reason = "language name";
        box.SceneObject.Transform.FindDeep("Arrow")!.SceneObject.AddComponent<FixedText>().reason = "icon";
        dropdown.Caption = caption;
        dropdown.RowHeight = 88f;
        // Seven rows of 88 make a list window 616 high; more languages than that need scrolling.
        dropdown.VisibleRows = 7;
        dropdown.FontSize = 42f;
        // Passes the list position, not a language code, so the list order must match
        // LanguageNames.
        dropdown.ValueChanged += panel.NewLanguageSelected;
        view.languageDropdown = dropdown;

        var controlsPage = ctx.ControlsPage ?? throw new InvalidOperationException("settings: no controls page was built");
        var controls = Button(c, "ControlsButton", "Controls", Top, new Vector2(0, -760), new Vector2(width - 80, 100), UiBuild.Blue, controlsPage.Open, 42f);
        LocalizeButton(controls, "Controls");
        view.controlsButton = controls.SceneObject;
        blocker.GetComponent<UiButton>()!.Focusable = false;
        ctx.DesktopInput!.settings = panel;
        ctx.PausePanel!.settings = panel;

        // Takes the same place as the controls button, at -760. The view is given both objects,
        // and at start the panel tells it whether the privacy button is needed.
        var privacy = Button(c, "PrivacyButton", "Privacy settings", Top, new Vector2(0, -760), new Vector2(width - 80, 100), UiBuild.Blue, panel.ShowGDPR, 42f);
        LocalizeButton(privacy, "PrivacySettings");
        view.gdprButton = privacy.SceneObject;
        var chinese = Button(c, "ChineseDocumentButton", "用户指南", Top, new Vector2(0, -885), new Vector2(width -80, 100), UiBuild.Grey, panel.OpenChineseButtonLink, 42f);
        LocalizeButton(chinese, "ChineseDocument");
        view.chineseButton = chinese.SceneObject;

        // Hidden only after its contents are built; the gear's toggle asks the view to slide it
        // in.
        card.SceneObject.SetActive(false);
        view.panel = card.Rect;
        view.settingsButton = gear.SceneObject.GetComponent<UiRect>();
        view.blocker = blocker;
        gear.Clicked += panel.ToggleSettingsPanel;

        // the panel belongs to the home screen
        ctx.Gm.objectsToDisable.Add(gear.SceneObject);
        ctx.Gm.objectsToDisable.Add(card.SceneObject);
        ctx.Gm.objectsToDisable.Add(blocker);
        Autoplay.SettingsAutoplay.Install();
    }

    static void LocalizeButton(UiButton b, string key)
    {
        // Finds the text by the child name "Label", so renaming that child in the button builder
        // breaks this lookup.
        var label = b.SceneObject.Transform.FindDeep("Label")!.SceneObject.GetComponent<UiLabel>()!;
        Localize(label, key);
    }

    /// <summary>
    /// The key serves twice, as the string-table key and as the start of the object names; text is
    /// only the label's first wording.
    /// </summary>
    static SettingsSwitch SwitchRow(SceneObject card, string key, string text, float y, SettingsView view, Action toggle)
    {
        var row = Card(card, key + "Row", Top, new Vector2(0, y), new Vector2(600, 100), RowColor, 24f);
        var label = Localize(Label(row.SceneObject, "Label", text, Left, new Vector2(view.labelInset, 0), new Vector2(370, 80), 44f, align: TextAlign.Left), key);
        // Drawn as switched on, in colour and knob position, until the panel starts and shows the
        // stored state without animation.
        var track = Image(row.SceneObject, key + "Switch", Right, new Vector2(-view.switchInset, 0), new Vector2(176, 80), view.activeColor, UiArt.Pill, raycast: true);
        var button = track.SceneObject.AddComponent<UiButton>();
        button.TargetGraphic = track;
        button.Clicked += toggle;
        var knob = Image(track.SceneObject, "Handle", Center, new Vector2(view.onPosition, 0), new Vector2(68), KnobColor, UiArt.Circle);
        return new SettingsSwitch(track, knob.Rect, label);
    }
}
