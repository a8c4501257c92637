/*
 * Checks the tween helpers for UI elements: fading, filling, tinting, moving and resizing one
 * panel over time, and what happens to a running tween when its element is destroyed. The host's
 * clock advances the tweens, so values are read after running it for a set time.
 */
using System.Numerics;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Helpers_DriveUiValues_ThroughTheTweenService_AndDieWithTheirElement()
    {
        using var host = new HeadlessHost();
        var panel = Canvas.Create("C").Rect.CreateChild("Panel").Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var group = panel.Add<CanvasGroup>();
        var img = panel.Add<UiImage>();
        img.Fill = FillMethod.Radial360;
        img.FillAmount = 0;
        group.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        img.FillTo(1f, 0.5f).SetEase(Ease.Linear);
        img.TintTo(Color4.Red, 0.5f);
        panel.MoveAnchoredTo(new Vector2(300, 200), 0.5f);
        panel.ResizeTo(new Vector2(50, 80), 0.5f);
        // Halfway through 0.5 s a linear tween is at about 0.5. The two tweens checked here are
        // set to linear for that reason; the others are compared at their end.
        host.RunSeconds(0.25f);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        Assert.InRange(img.FillAmount, 0.4f, 0.6f);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(1f, img.FillAmount, 3);
        Assert.Equal(Color4.Red, img.Color);
        Assert.Equal(new Vector2(300, 200), panel.AnchoredPosition);
        Assert.Equal(new Vector2(50, 80), panel.SizeDelta);

        // destroyed elements take their tweens with them
        int before = host.Loop.ExceptionCount;
        // The fade lasts 1 s and the run 1.2 s, so a tween that outlived the panel would still be
        // running on a destroyed image. An unchanged exception count shows that none tried.
        var fade = img.FadeTo(0f, 1f);
        SceneObject.Destroy(panel.SceneObject);
        host.RunSeconds(1.2f);
        Assert.False(fade.IsActive);
        Assert.Equal(before, host.Loop.ExceptionCount);
    }
}
