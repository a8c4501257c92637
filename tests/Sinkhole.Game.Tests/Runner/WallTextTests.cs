/*
 * Checks that a WallText makes no renderer while its parent object is inactive, builds from the
 * latest text on activation, and hides its quad again when the text is emptied.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Runner;

namespace Sinkhole.Game.Tests.Runner;

public class WallTextTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheText_IsRasterisedWhenShown_AndNeverWithoutAWindow(bool windowed)
    {
        using var host = new HeadlessHost();
        host.Loop.IsWindowed = windowed;
        var course = new SceneObject("Course");
        course.SetActive(false);
        var label = new SceneObject("Label", course.Transform).AddComponent<WallText>();
        label.Text = "x2";
        // Both texts are set before activation, so only the last one, x3, may show up in the
        // sprite's name below.
        label.Text = "x3";
        Assert.Null(label.SceneObject.GetComponent<SpriteRenderer>()); // waiting inactive: nothing made yet

        course.SetActive(true);
        var quad = label.SceneObject.GetComponent<SpriteRenderer>();
        Assert.NotNull(quad);
        Assert.True(quad!.Visible);
        // The visible renderer exists in both cases; without a window it just carries no sprite.
        Assert.Equal(windowed, quad.Sprite != null);
        if (windowed) Assert.Contains("x3", quad.Sprite!.Name);

        label.Text = "";
        Assert.False(quad.Visible);
    }
}
