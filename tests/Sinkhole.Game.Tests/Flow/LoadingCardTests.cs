/*
 * Restarts the running game and checks every frame, until a different game manager is up and its
 * transition screen is inactive, for at least one title card with a visible weapon sprite. The
 * checks sit inside the polling condition itself, so one blank frame fails the test at that frame.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Tests.Flow;

/// <summary>What a restart shows, frame by frame, in the real game.</summary>
public class LoadingCardTests
{
    [Fact]
    public void Every_frame_of_a_restart_shows_the_loading_card_until_the_new_level_is_up()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var old = t.Gm!;
        old.RestartGame();
        int frames = 0;
        bool done = t.Host.RunUntil(() =>
        {
            // Tested before the card checks, so the first frame without a transition screen needs
            // no card.
            if (t.Gm is { } gm && gm != old && gm._transitionScreen is { ActiveSelf: false }) return true;
            frames++;
            var cards = SceneObject.FindAll<TitleCard>();
            Assert.True(cards.Count > 0, $"frame {frames} of the restart shows no loading card");
            // the weapons tumbling into the hole are drawn, not left blank
            Assert.True(cards.Any(c => c.weapons.Any(w => w.SceneObject.ActiveInHierarchy && w.Sprite != null)), $"frame {frames}: {string.Join(",", cards.Select(c => c.SceneObject.Scene + ":" + c.weapons.Count(w => w.Sprite != null)))}");
            return false;
        }, 60 * 20);
        Assert.True(done);
        Assert.True(frames > 1);
    }
}
