using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Flow;

/// <summary>
/// Builds the revive offer on the panel canvas: a card with the title, the time it grants, a countdown
/// bar, the continue button (video or owned revive), the gems button and the delayed "No thanks"; and
/// hands the finish sequence its revive step.
/// </summary>
public static class ReviveSetup
{
    /// <summary>Builds the offer of one game scene (none when the scene has no panel canvas).</summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        if (ctx.PanelCanvas == null)
        {
            Log.Warning("ReviveSetup: the scene has no panel canvas; no revive is offered");
            return;
        }

        var panel = Fill(ctx.PanelCanvas, "RevivePanel");
        var group = panel.AddComponent<CanvasGroup>();
        Dim(panel, "Dim", 0.6f);
        var card = Card(panel, "RevivePopup", Center, new Vector2(0, 40), new Vector2(860, 960), CardColor);
        var c = card.SceneObject;
        Localize(Label(c, "Title", "Revive?", Top, new Vector2(0, -100), new Vector2(780, 110), 84f, TextDark), "Revive");
        LocLabel(c, "Body", "ReviveBody", Top, new Vector2(0, -190), new Vector2(780, 60), 40f, TextDark, bold: false);

        // the time granted on a clock disc
        var disc = Image(c, "TimeDisc", Center, new Vector2(0, 90), new Vector2(240), Blue, UiArt.Circle);
        Image(disc.SceneObject, "Ring", Center, Vector2.Zero, new Vector2(240), new Color4(1, 1, 1, 0.35f), UiArt.Ring);
        var value = Label(disc.SceneObject, "Value", "+15s", Center, Vector2.Zero, new Vector2(230, 100), 72f);
        value.UseCounterFont = true;

        // the countdown bar drains while the offer is open
        var barBack = Card(c, "CountdownBack", Center, new Vector2(0, -90), new Vector2(640, 36), new Color4(0.1f, 0.12f, 0.2f, 0.18f), 18f);
        barBack.RaycastTarget = false;
        var bar = Image(barBack.SceneObject, "Countdown", Center, Vector2.Zero, new Vector2(628, 26), Orange);
        bar.CornerRadius = 13f;
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 1f;

        // continue: a video, or an owned revive with its count
        var claim = Button(c, "ReviveButton", "", Center, new Vector2(0, -200), new Vector2(560, 150), Green, null);
        var rvIcon = Image(claim.SceneObject, "RVIcon", Left, new Vector2(56, 0), new Vector2(90, 60), Color4.White, UiArt.Video);
        var rvLoading = Label(claim.SceneObject, "RVLoading", "...", Left, new Vector2(56, 0), new Vector2(110, 70), 48f);
        rvLoading.SceneObject.SetActive(false);
        Localize(Label(claim.SceneObject, "Label", "Continue", Center, new Vector2(60, 0), new Vector2(380, 120), 60f), "Continue");
        var owned = Image(claim.SceneObject, "OwnedBadge", TopRight, new Vector2(-10, -10), new Vector2(110, 64), Red, UiArt.Pill);
        var ownedText = Label(owned.SceneObject, "Count", "x1", Center, Vector2.Zero, new Vector2(106, 60), 40f);
        ownedText.UseCounterFont = true;
        owned.SceneObject.SetActive(false);
        claim.SceneObject.AddComponent<ButtonAnimator>()._onClickEvents = gm.ReviveClicked;
        claim.SceneObject.SetActive(false);

        // the gems price (the A/B cost, written when the offer opens)
        var gems = Button(c, "ReviveGemsButton", "1 <sprite=2>", Center, new Vector2(0, -330), new Vector2(300, 84), Blue, null, 44f);
        gems.SceneObject.AddComponent<ButtonAnimator>()._onClickEvents = gm.ReviveGemsClicked;

        var noThanks = Localize(Label(c, "NoThanks", "No thanks", Bottom, new Vector2(0, 28), new Vector2(320, 60), 38f, Grey), "NoThanks");
        var noThanksButton = noThanks.SceneObject.AddComponent<UiButton>();
        noThanksButton.Clicked += gm.ReviveNoThanksClicked;
        noThanksButton.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        noThanks.SceneObject.GetComponent<UiLabel>()!.RaycastTarget = true;
        noThanks.SceneObject.SetActive(false);

        // swallows taps while the card animates
        var blocker = Fill(panel, "ReviveBlocker");
        blocker.AddComponent<UiImage>().Color = new Color4(0, 0, 0, 0);
        blocker.GetComponent<UiImage>()!.RaycastTarget = true;
        blocker.SetActive(false);
        panel.SetActive(false);

        gm.revivePanel = group;
        gm.revivePopup = c;
        gm.reviveBlocker = blocker;
        gm.reviveButton = claim.SceneObject;
        gm.reviveButtonGems = gems.SceneObject;
        gm.reviveNoThanksButton = noThanks.SceneObject;
        gm.reviveFillBar = bar;
        gm.reviveValueText = value;
        gm.revivesOwnedText = ownedText;
        gm.revivesOwnedObject = owned.SceneObject;
        gm.revivesRVObject = rvIcon.SceneObject;
        gm.revivesRVLoading = rvLoading.SceneObject;

        if (!AutoplayBot.Brains.OfType<ReviveAutoplay>().Any()) AutoplayBot.Brains.Add(new ReviveAutoplay());
    }
}
