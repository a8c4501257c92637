/*
 * Lays out a card listing what each mouse, keyboard and gamepad input does, and returns the
 * component that runs it. Build walks the Sections table from top to bottom with a running y,
 * making one header per section and one row per entry. It hands each row's two labels to the
 * ControlsPage, then fills in that component's page, card and close button. The page starts
 * hidden.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Flow;

/// <summary>Builds the controls page on its own canvas, over the pause panel and the settings panel.</summary>
public static class ControlsPageSetup
{
    /// <summary>Sort order of the controls canvas: over the pause panel (40), under the rating prompt (60).</summary>
    public const int SortOrder = 45;

    /// <summary>
    /// The card does not grow with the table: 3 headers of 74, 19 rows of 52 and 3 gaps of 14 take
    /// 1252, so from −170 the list ends at −1422 and leaves 218 for the close button. Added rows
    /// eat into that.
    /// </summary>
    const float Width = 980, Height = 1640, RowHeight = 52, HeaderHeight = 74;

    // what each input does: the action's key and either the key of its input or a fixed key name (null key)
    static readonly (string Section, (string Action, string? InputKey, string Fixed)[] Rows)[] Sections =
    {
        ("CtlMouse", new[]
        {
            ("CtlStart", (string?)"CtlClickField", ""), ("CtlSteer", "CtlDrag", ""),
            ("CtlFire", "CtlHoldButton", ""), ("CtlPress", "CtlClick", ""),
        }),
        ("CtlKeyboard", new[]
        {
            ("CtlStart", (string?)"CtlSpaceEnter", ""), ("CtlSteer", "CtlArrows", ""), ("CtlFire", null, "1–9, 0"),
            ("CtlFocus", null, "Tab, Shift+Tab"), ("CtlPress", "CtlSpaceEnter", ""), ("CtlClose", null, "Esc"),
            ("CtlPause", null, "Esc"), ("CtlFullscreen", null, "F11"),
        }),
        ("CtlGamepad", new[]
        {
            ("CtlStart", (string?)null, "A"), ("CtlSteer", "CtlStick", ""), ("CtlFire", null, "RB, LB, RT, LT"),
            ("CtlFocus", "CtlDpad", ""), ("CtlPress", null, "A"), ("CtlClose", null, "B"), ("CtlPause", null, "Start"),
        }),
    };

    public static ControlsPage Build(GameSceneContext ctx)
    {
        var canvas = Canvas(ctx.Root, "ControlsCanvas", SortOrder);
        var controls = canvas.AddComponent<ControlsPage>();
        var page = Fill(canvas, "ControlsPage");
        Dim(page, "Dim", 0.75f);
        var card = Card(page, "Card", Center, new Vector2(0, 40), new Vector2(Width, Height), CardColor);
        var c = card.SceneObject;
        Localize(Label(c, "Title", "CONTROLS", Top, new Vector2(0, -80), new Vector2(Width - 80, 100), 72f, TextDark), "Controls");

        // y is the top edge of the next item, and each item is placed half its height lower. The
        // first header is centred at −207, y drops to −244, and the first row is centred at −270.
        float y = -170;
        foreach (var (section, rows) in Sections)
        {
            Localize(Label(c, section + "Title", section, Top, new Vector2(0, y - HeaderHeight * 0.5f), new Vector2(Width - 100, HeaderHeight - 14), 44f, Blue), section);
            y -= HeaderHeight;
            for (int i = 0; i < rows.Length; i++)
            {
                var (action, inputKey, fixedText) = rows[i];
                var row = Rect(c, $"{section}Row{i}", Top, new Vector2(0, y - RowHeight * 0.5f), new Vector2(Width - 60, RowHeight));
                // The index restarts in each section, so the first row under every header is
                // striped.
                if (i % 2 == 0) Image(row, "Stripe", Center, Vector2.Zero, new Vector2(Width - 60, RowHeight), new Color4(0.17f, 0.18f, 0.26f, 0.06f)).CornerRadius = 14f;
                var a = Localize(Label(row, "Action", action, Left, new Vector2(50, 0), new Vector2(520, RowHeight - 8), 34f, TextDark, bold: false, align: TextAlign.Left), action);
                var inputLabel = Label(row, "Input", inputKey ?? fixedText, Right, new Vector2(-50, 0), new Vector2(330, RowHeight - 8), 34f, TextDark, align: TextAlign.Right);
                // A null key marks text that stays the same in every language, so it gets a
                // FixedText reason instead of a localization.
                if (inputKey != null) Localize(inputLabel, inputKey);
                else inputLabel.SceneObject.AddComponent<FixedText>().reason = "key names as printed on the keys and the pad";
                controls.rows.Add(new ControlsRow(a, inputLabel));
                y -= RowHeight;
            }
            y -= 14;
        }

        var ok = LocButton(c, "CloseButton", "Ok", Bottom, new Vector2(0, 36), new Vector2(400, 110), Green, controls.Close, 56f);
        // DesktopInput.TopmostDecline accepts only Cancel buttons, so this role lets Escape and
        // the pad's B close the page. As this canvas sorts above the pause panel's, Back closes it
        // before settings or pause.
        ok.Role = ButtonRole.Cancel;
        // Only the page is switched off; the canvas carrying the ControlsPage component is left as
        // it is.
        page.SetActive(false);
        controls.page = page;
        controls.card = card.Rect;
        controls.closeButton = ok;
        ControlsAutoplay.Install();
        return controls;
    }
}
