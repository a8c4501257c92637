/*
 * Checks the small helpers behind the game's presentation: shuffling and random picks, percent
 * chances, null filtering, range mapping, the flight of a UI object to its target and the button
 * animation. The random tests create a seeded headless host first, so that their counts repeat
 * from run to run. The animated ones use frames of 0.01 s and step the host by hand, which turns
 * frame counts into known times.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;
using Velmora;

namespace Sinkhole.Game.Tests.Services;

public class PresentationUtilitiesTests
{
    [Fact]
    public void Shuffle_swaps_two_elements_about_half_the_time_and_leaves_one_alone()
    {
        using var host = new HeadlessHost(seed: 7);
        int swapped = 0;
        const int runs = 4000;
        for (int i = 0; i < runs; i++)
        {
            var list = new List<int> { 1, 2 };
            list.Shuffle();
            if (list[0] == 2) swapped++;
        }
        // a shuffle that never picks position i itself (an off-by-one) would swap every time
        Assert.InRange(swapped, runs * 0.45, runs * 0.55);

        // An array this time, where the loop above used a list; a single element has nothing to
        // swap with.
        var one = new[] { 42 };
        one.Shuffle();
        Assert.Equal(new[] { 42 }, one);
    }

    [Fact]
    public void Random_picks_cover_every_index_and_refuse_empty_collections()
    {
        using var host = new HeadlessHost(seed: 3);
        var seen = new HashSet<int>();
        var items = new[] { "a", "b", "c" };
        // With three items, the chance that 200 even picks miss a given index is (2/3)^200,
        // practically nil.
        for (int i = 0; i < 200; i++) seen.Add(items.GetRandomIndex());
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.Throws<InvalidOperationException>(() => new List<int>().GetRandomItem());
    }

    [Fact]
    public void HasPercentChance_keeps_its_bounds()
    {
        using var host = new HeadlessHost(seed: 11);
        int hits100 = 0, hits0 = 0, hits50 = 0;
        const int runs = 20000;
        for (int i = 0; i < runs; i++)
        {
            if (Utils.HasPercentChance(100)) hits100++;
            if (Utils.HasPercentChance(0)) hits0++;
            if (Utils.HasPercentChance(50)) hits50++;
        }
        Assert.Equal(0, hits0);
        Assert.InRange(hits100 / (double)runs, 0.98, 0.995); // r is drawn from [1, 101]: 100 % hits 99 in 100
        // The window is centred on 0.49, not 0.5: the draw that costs 100 % its last hit costs 50
        // % one as well.
        Assert.InRange(hits50 / (double)runs, 0.47, 0.51);
    }

    [Fact]
    public void RemoveNullElements_keeps_order_and_drops_destroyed_objects()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new[] { "a", "b", "c" }, new[] { "a", null, "b", null, "c" }.RemoveNullElements());
        var keep1 = new SceneObject("k1");
        var gone = new SceneObject("gone");
        var keep2 = new SceneObject("k2");
        // Destroyed at once, without a frame. The variable still holds a reference, so a plain
        // null check would let it through.
        SceneObject.DestroyImmediate(gone);
        var source = new List<SceneObject?> { keep1, gone, null, keep2 };
        var result = source.RemoveNullElements();
        Assert.Equal(new[] { keep1, keep2 }, result);
        Assert.Equal(4, source.Count); // a new list; the source is untouched
    }

    [Fact]
    public void ReMap_is_linear_and_unclamped()
    {
        Assert.Equal(50f, Utils.ReMap(5, 0, 10, 0, 100));
        // 15 lies outside the source range 0 to 10 and maps to 150, beyond the target range.
        Assert.Equal(150f, Utils.ReMap(15, 0, 10, 0, 100));
        // (3 - 2) / (6 - 2) = 0.25 of the way, so 25: the lower bound of the source range is
        // subtracted first.
        Assert.Equal(25f, Utils.ReMap(3, 2, 6, 0, 100));
    }

    [Fact]
    public void Mover_without_burst_goes_straight_to_the_target_within_its_flight_time()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var canvas = Canvas.Create("Hud");
        var rect = UiRect.Create("Coin", canvas.Rect);
        rect.AnchoredPosition = new Vector2(0, 0);
        var mover = rect.Add<Move2DObjectToUI>();
        var target = new Vector3(300, 800, 0);
        int arrivals = 0;
        float maxOffLine = 0;
        mover.SetTarget(target, canBurst: false, () => arrivals++, canRotate: false);
        float t = 0;
        // The time limit ends the loop if the mover never arrives; the arrival count then fails
        // the test.
        while (arrivals == 0 && t < 2f)
        {
            host.Step();
            t += host.FrameTime;
            var p = rect.AnchoredPosition;
            // distance from the straight line from start to target
            maxOffLine = MathF.Max(maxOffLine, MathF.Abs(p.X * 800 - p.Y * 300) / MathF.Sqrt(300 * 300 + 800 * 800));
        }
        Assert.Equal(1, arrivals);
        Assert.InRange(t, 0.29f, 0.62f);
        Assert.True(maxOffLine < 0.5f, $"left the straight path by {maxOffLine}");
        Assert.Equal(new Vector2(300, 800), rect.AnchoredPosition);
        // Another 0.6 s shows that the arrival callback does not fire again.
        host.RunFrames(60);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void Locked_button_shakes_and_runs_nothing_an_open_one_squeezes_then_runs()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var canvas = Canvas.Create("Hud");
        var rect = UiRect.Create("Buy", canvas.Rect);
        var button = rect.Add<UiButton>();
        var anim = rect.Add<ButtonAnimator>();
        host.Step();
        int runs = 0;
        anim._onClickEvents = () => runs++;
        anim.canBeClicked = false;
        button.Click();
        host.Step();
        // One frame into the shake the button must already be tilted; half a second later it must
        // be upright again.
        Assert.NotEqual(0f, NormalizedZ(rect.Transform));
        host.RunSeconds(0.5f);
        Assert.Equal(0, runs);
        Assert.Equal(0f, NormalizedZ(rect.Transform), 3);

        anim.canBeClicked = true;
        float minScale = 1f;
        button.Click();
        // Looks at the scale after each of 30 frames, since the squeeze is over by the end and
        // only the minimum shows it.
        for (int i = 0; i < 30; i++) { host.Step(); minScale = MathF.Min(minScale, rect.Transform.LocalScale.X); }
        Assert.Equal(1, runs); // hooked once even though the button came first
        Assert.InRange(minScale, 0.89f, 0.95f);
        Assert.Equal(1f, rect.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Maps an angle to -180 to 180, so that a small tilt the other way reads as small: 350 becomes
    /// -10, and -350 becomes 10.
    /// </summary>
    static float NormalizedZ(Transform t)
    {
        float z = t.LocalEulerAngles.Z % 360f;
        return z > 180 ? z - 360 : z < -180 ? z + 360 : z;
    }
}
