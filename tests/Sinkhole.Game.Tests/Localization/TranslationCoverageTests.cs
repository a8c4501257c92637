using Sinkhole.Engine;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Localization;

/// <summary>Every screen of a real game scene in each of the seventeen languages.</summary>
public sealed class TranslationCoverageTests
{
    public static TheoryData<LanguageCode> Languages() => new(Enum.GetValues<LanguageCode>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryScreen_ShowsOnlyItsLanguagesTexts_InsideTheirBoxes(LanguageCode language)
    {
        using var t = new GameTestHost(() => SaveManager.SaveInt(SettingsStore.LanguageKey, (int)language));
        Assert.True(t.RunToHomeScreen(keepOffers: true));
        Assert.Equal(language, LocalizationManager.Instance!.CurrentLanguageCode);
        var check = new TranslationCheck(language);
        var root = SceneObject.Find("GameScene")!;

        // the home screen with every panel, popup, offer and phase screen the scene holds, shown or hidden
        check.Check(root, "home");
        Assert.True(check.Checked > 150, $"only {check.Checked} labels checked");

        // the play HUD, then the end of the level: the runner course and the end screen with their own texts
        var gm = t.Gm!;
        gm.BossLevelNoThanksClicked();
        t.Host.Step();
        gm.started = true;
        gm.Play();
        t.Host.RunFrames(30);
        check.Check(root, "play", activeOnly: true);

        gm.attempt.Power = gm.powerRequiredForThisLevel;
        gm.GameOver(false);
        var eol = gm.eolManager!;
        bool runnerSeen = false;
        Assert.True(t.Host.RunUntil(() =>
        {
            if (eol._canPlayerMove && !eol.hasStarted) eol.StartMovement();
            if (eol.hasStarted && !runnerSeen) { runnerSeen = true; check.Check(root, "runner", activeOnly: true); }
            if (!gm.isRoundDone && (eol.claimButton is { ActiveInHierarchy: true } || eol.weaponNoThanksButton is { ActiveInHierarchy: true }))
            {
                check.Check(root, "weapon unlock", activeOnly: true);
                eol.ClaimButtonClicked();
            }
            return gm.winPanel!.IsSequenceDone;
        }, 60 * 120));
        check.Check(root, "end screen", activeOnly: true);

        Assert.True(check.Problems.Count == 0, $"{language}: {check.Problems.Count} problems\n" + string.Join("\n", check.Problems));
    }
}
