using Sinkhole.Engine.UI;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Tests.Hole;

public class PowerTextTests
{
    static List<string> Texts(PlayerController pc)
        => pc.powerTexts!.Transform.Children.Where(c => c.SceneObject.ActiveSelf)
            .Select(c => c.SceneObject.GetComponent<UiLabel>()!.Text).ToList();

    static Weapon Scored(HoleTestScene s, int score, bool bonus = false)
    {
        var w = s.Weapon(WeaponType.Bullet, 1f, 1.5f).GetComponent<Weapon>()!;
        w.CollectibleScore = score;
        w.skinPowerPerk = new[] { 0f };
        w.isBonusItem = bonus;
        w.bonusScore = bonus ? score : 0;
        return w;
    }

    [Fact]
    public void Swallows_close_together_rise_as_one_total_and_a_later_one_starts_a_new_text()
    {
        using var s = new HoleTestScene();
        s.Play();
        var pc = s.Pc;

        // three in one frame, a fourth a moment later: one text with the running total
        pc.AddScore(2, Scored(s, 2));
        pc.AddScore(2, Scored(s, 2));
        pc.AddScore(3, Scored(s, 3));
        Assert.Equal(new[] { "+7.0<sprite=1>" }, Texts(pc));
        s.Host.RunSeconds(0.3f);
        pc.AddScore(1, Scored(s, 1));
        Assert.Equal(new[] { "+8.0<sprite=1>" }, Texts(pc));
        // it stays readable for the hold after its last addition
        s.Host.RunSeconds(0.6f);
        Assert.Single(Texts(pc));

        // a coin item keeps its own total, and a swallow after the pause is a new text
        pc.AddScore(5, Scored(s, 5, bonus: true));
        pc.AddScore(5, Scored(s, 5, bonus: true));
        Assert.Contains("+10<sprite=0>", Texts(pc));
        s.Host.RunSeconds(0.6f);
        pc.AddScore(2, Scored(s, 2));
        Assert.Contains("+2.0<sprite=1>", Texts(pc));
        Assert.DoesNotContain(Texts(pc), t => t.StartsWith("+10.0", StringComparison.Ordinal));

        // a long streak: one text at a time, staying by the hole, with a fresh total after a while
        s.Host.RunSeconds(1.2f);
        float highest = 0f;
        var seen = new HashSet<string>();
        int starts = 0;
        for (int i = 0; i < 150; i++)
        {
            pc.AddScore(1, Scored(s, 1));
            if (pc.powerTexts!.LiveTotal == 1f) starts++;
            s.Host.Step();
            foreach (var c in pc.powerTexts!.Transform.Children.Where(c => c.SceneObject.ActiveSelf))
                highest = Math.Max(highest, c.SceneObject.GetComponent<UiRect>()!.AnchoredPosition.Y);
            seen.UnionWith(Texts(pc));
        }
        Assert.True(highest <= 40f + 70f + pc.powerTexts!.rise + 1f, $"the text climbed to {highest}");
        Assert.Contains("+90.0<sprite=1>", seen); // 1.5 s of swallows at 60 a second, in one text
        Assert.True(starts >= 2, "a streak of 2.5 s should start a second text");

        // all gone once the last one has faded
        s.Host.RunSeconds(1.2f);
        Assert.Empty(Texts(pc));
        Assert.Equal(0f, pc.powerTexts!.LiveTotal);
    }
}
