/*
 * Drives a joystick, a slider, a dropdown and a label through a headless host and checks what they
 * report. Each test builds its own canvas, sets up the control, then sends pointer input in canvas
 * units, which UiTestKit turns into window pixels. Its Down, Move and Up also step one frame, so
 * the assertions after them see input that has been processed. The steps within a test build on
 * one another: a later expectation often depends on where the earlier drag left the control, so
 * reordering them changes the numbers.
 */
using System.Numerics;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The middle of the 1080 by 1920 canvas that UiTestKit maps to the window.
    /// </summary>
    static readonly Vector2 Center = new(540, 960);

    /// <summary>
    /// Walks one joystick through a dynamic drag, a release, a fixed-mode drag and a press on
    /// another control. The radius of 100 makes the axes easy to read: an offset of (50, -80) is
    /// about 94 long, still inside the circle, so it gives 0.5 and -0.8 without being limited.
    /// </summary>
    [Fact]
    public void Joystick_GivesAxes_FollowsInDynamicMode_AndCentresOnRelease()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Controls");
        var area = canvas.Rect.CreateChild("JoystickArea").Stretch();
        var stick = area.Add<Joystick>();
        stick.Radius = 100;
        // This button lies inside the stretched joystick area but is a later sibling, so it takes
        // the press at the end of the test.
        UiTestKit.Button(canvas.Rect, "Settings", new Vector2(980, 1820), new Vector2(150, 150));
        int releases = 0; stick.Released += () => releases++;
        host.Step();
        Assert.False(stick.Base!.SceneObject.ActiveSelf);

        UiTestKit.Down(host, Center);
        Assert.True(stick.IsHeld);
        Assert.True(stick.Base.SceneObject.ActiveSelf);
        Assert.Equal(Center, stick.CenterCanvas);
        UiTestKit.Move(host, Center + new Vector2(50, -80));
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(-0.8f, stick.Vertical, 3);

        // past the radius: the axes saturate along the direction and the base follows
        UiTestKit.Move(host, Center + new Vector2(300, 0));
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        // The pointer is 300 from the base and the radius is 100, so the base is pulled the
        // remaining 200 along the drag and the handle rests on the rim.
        Assert.Equal(Center + new Vector2(200, 0), stick.CenterCanvas);
        Assert.Equal(new Vector2(100, 0), stick.Handle!.AnchoredPosition);
        // coming back only a little now points left of the moved base
        UiTestKit.Move(host, Center + new Vector2(150, 0));
        // The base stays at +200 when the pointer returns to +150, so the offset is -50, or -0.5
        // of the radius.
        Assert.Equal(-0.5f, stick.Horizontal, 3);

        UiTestKit.Up(host);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
        Assert.False(stick.Base.SceneObject.ActiveSelf);
        // One drag with several moves raises a single Released.
        Assert.Equal(1, releases);

        // fixed mode: the base stays put
        stick.Dynamic = false;
        UiTestKit.Down(host, Center);
        UiTestKit.Move(host, Center + new Vector2(0, 300));
        // The same kind of overshoot, 300 against a radius of 100, still saturates the axis, but
        // the centre must not move.
        Assert.Equal(Center, stick.CenterCanvas);
        Assert.Equal(1f, stick.Vertical, 3);
        UiTestKit.Up(host);

        // a press the UI claims does not bring the joystick up
        UiTestKit.Down(host, new Vector2(980, 1820));
        Assert.False(stick.IsHeld);
        UiTestKit.Up(host);
    }

    /// <summary>
    /// The bar is 800 wide and centred at 540, so it runs from x = 140 to 940, and that span maps
    /// to values 0 to 10. The value follows from the pointer's share of the span, is rounded
    /// because WholeNumbers is set, and then drives the fill's right anchor.
    /// </summary>
    [Fact]
    public void Slider_FollowsThePointer_AndMovesItsFill()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("C");
        var bar = canvas.Rect.CreateChild("Volume").Place(Vector2.Zero, new Vector2(540, 960), new Vector2(800, 60), new Vector2(0.5f));
        bar.Add<UiImage>();
        var fill = bar.CreateChild("Fill");
        fill.SetAnchors(Vector2.Zero, new Vector2(1, 1)); fill.SizeDelta = Vector2.Zero;
        var slider = bar.Add<UiSlider>();
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true; slider.FillRect = fill;
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // 740 lies 600 units from the left end, and 600 / 800 = 0.75.
        UiTestKit.Down(host, new Vector2(540 + 200, 960)); // 75 %
        Assert.Equal(8f, slider.Value); // 7.5 rounds to 8
        // The fill takes the rounded value, 8 / 10, and not the raw pointer share of 0.75.
        Assert.Equal(0.8f, fill.AnchorMax.X, 3);
        // Far past the right end, the value stops at the maximum. The drag goes on outside the bar
        // because the press began on it.
        UiTestKit.Move(host, new Vector2(2000, 960));
        UiTestKit.Up(host);
        Assert.Equal(10f, slider.Value);
        // One event per change of value; the release adds none.
        Assert.Equal(new[] { 8f, 10f }, values);
        // x = 140 is the left end and would give 0, so an unchanged 10 shows that the press was
        // ignored.
        slider.Interactable = false;
        UiTestKit.Down(host, new Vector2(140, 960));
        UiTestKit.Up(host);
        Assert.Equal(10f, slider.Value);
    }

    /// <summary>
    /// Opens the list twice: first to pick a row, then to dismiss it from outside. Rows are found
    /// by position, so the expected point depends on the box height of 110, the row height of 100
    /// and the list hanging directly below the box.
    /// </summary>
    [Fact]
    public void Dropdown_OpensAList_SelectsAnIndex_AndClosesOnOutsidePress()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Settings");
        var box = canvas.Rect.CreateChild("Language").Place(Vector2.Zero, new Vector2(540, 1400), new Vector2(600, 110), new Vector2(0.5f));
        box.Add<UiImage>();
        var caption = box.CreateChild("Caption").Stretch().Add<UiLabel>();
        var dd = box.Add<UiDropdown>();
        dd.Caption = caption;
        dd.RowHeight = 100; dd.VisibleRows = 4;
        dd.SetOptions(new[] { "English", "Deutsch", "Français", "Español", "Italiano", "עברית" });
        var picked = new List<int>();
        dd.ValueChanged += picked.Add;

        var s = UiTestKit.Screen(host, new Vector2(540, 1400));
        host.Tap(s.X, s.Y);
        Assert.True(dd.IsOpen);
        host.Step();
        // the third row sits 2.5 rows under the box's bottom edge
        var row = new Vector2(540, 1400 - 55 - 250);
        Assert.Equal("Option 2", UiSystem.Of(host.Loop)!.RaycastTopmost(row)?.SceneObject.Name);
        var rs = UiTestKit.Screen(host, row);
        host.Tap(rs.X, rs.Y);
        Assert.False(dd.IsOpen);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("Français", caption.Text);

        host.Tap(s.X, s.Y);
        Assert.True(dd.IsOpen);
        var far = UiTestKit.Screen(host, new Vector2(100, 100));
        host.Tap(far.X, far.Y);
        Assert.False(dd.IsOpen);
        // Closing by an outside press leaves the earlier pick as the sole event.
        Assert.Single(picked);
    }

    /// <summary>
    /// Reading Rendered is what triggers the work, and RenderCount tells whether the cached result
    /// was reused. Each change is therefore followed by a read; without it the count would not show
    /// the change.
    /// </summary>
    [Fact]
    public void Label_RendersAgain_OnlyWhenTextSizeStyleOrLanguageChanges()
    {
        using var host = new HeadlessHost();
        var label = Canvas.Create("C").Rect.CreateChild("Title").Place(Vector2.Zero, new Vector2(540, 960), new Vector2(800, 200)).Add<UiLabel>();
        label.Text = "LEVEL <sprite=0> 12";
        _ = label.Rendered; _ = label.Rendered;
        Assert.Equal(1, label.RenderCount);
        // Colour and sprite set are not part of the rendered result, so changing them keeps the
        // count at 1 even though the text contains a sprite tag.
        label.Color = Color4.Red;
        label.SpriteSet = new SpriteSet("Weapons", new[] { UiSprites.Disc });
        _ = label.Rendered;
        Assert.Equal(1, label.RenderCount);
        label.FontSize = 60; _ = label.Rendered;
        label.Bold = true; _ = label.Rendered;
        label.Text = "LEVEL 13"; _ = label.Rendered;
        // One first render plus one each for size, bold and text makes 4.
        Assert.Equal(4, label.RenderCount);
        // The language is static state shared beyond this label, so the finally block restores it
        // even when the assertion fails.
        string before = UiText.CurrentLanguage;
        try
        {
            UiText.CurrentLanguage = "he"; _ = label.Rendered;
            Assert.Equal(5, label.RenderCount);
        }
        finally { UiText.CurrentLanguage = before; }
    }
}
