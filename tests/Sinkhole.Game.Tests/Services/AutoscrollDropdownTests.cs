/*
 * Opens a dropdown on the game scene's popup canvas and checks that the autoscroll component
 * reports the expected share, that the list's strip has really moved by it, and that the chosen
 * row ends up on top.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Tests.Services;

/// <summary>The dropdown autoscroll on a real canvas of the game scene.</summary>
public class AutoscrollDropdownTests
{
    [Theory]
    // options, selected → share of the list scrolled (null: nothing to scroll)
    [InlineData(17, 12, 0.75f)]
    [InlineData(17, 16, 1f)]
    [InlineData(17, 0, 0.001f)]
    [InlineData(4, 3, null)]   // every row in view: no scrollbar
    public void An_opened_list_scrolls_to_its_selected_entry(int count, int selected, float? share)
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var canvas = t.Gm!.SceneObject.Transform.Parent!.SceneObject.Transform.Find("PopupCanvas")!.SceneObject;
        var box = Card(canvas, "Languages", Center, Vector2.Zero, new Vector2(600, 110), Grey);
        var dropdown = box.SceneObject.AddComponent<UiDropdown>();
        dropdown.VisibleRows = 6;
        dropdown.SetOptions(Enumerable.Range(0, count).Select(i => "Option " + i));
        dropdown.SetValueWithoutNotify(selected);
        var auto = box.SceneObject.AddComponent<AutoscrollDropdown>();
        auto.target = dropdown;
        t.Host.RunFrames(2);

        dropdown.Open();
        t.Host.RunFrames(2);
        // The expected shares fit selected / (count - 1): 12 / 16 = 0.75 and 16 / 16 = 1. Entry 0
        // is expected at 0.001 instead of a plain 0.
        Assert.Equal(share, auto.LastFraction);
        var strip = dropdown.Rows[0].Transform.Parent!.Parent!.SceneObject.GetComponent<UiScrollStrip>()!;
        // Six rows are in view, so 17 options leave 11 row heights to scroll, and a share of 0.75
        // means 8.25 of them. With 4 options the range is negative, but the null share multiplies
        // it by zero.
        float range = (count - 6) * dropdown.RowHeight;
        Assert.Equal((share ?? 0f) * range, strip.ScrollOffset, 1f);
        var selectedRow = dropdown.Rows[selected].SceneObject;
        Assert.True(Sinkhole.Game.Autoplay.AutoplayBot.IsOnTop(selectedRow));

        // a disabled dropdown is left alone
        dropdown.Close();
        dropdown.Interactable = false;
        // Called directly, without reopening the list; the fraction left by the earlier opening
        // must be cleared too.
        auto.Scroll();
        Assert.Null(auto.LastFraction);
    }
}
