/*
 * Checks which element a pointer press reaches and what follows from it: button events, page
 * turns, or a press and drag left to the world. Most tests place buttons at the same canvas point,
 * send input through UiTestKit or Tap, and read either the input flags or a log of events. Hit
 * testing is also queried directly with RaycastTopmost, which needs no press. Several tests change
 * the scene step by step, so each expectation depends on the objects shown, hidden or reordered
 * before it.
 */
using System.Numerics;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class EventSystemTests
{
    static readonly Vector2 Center = new(540, 960);

    /// <summary>
    /// A group that does not block raycasts makes its whole content transparent to the pointer, so
    /// the button inside gets nothing. PointerPressed is true in both cases; PressClaimedByUI is
    /// what tells world code that the press is taken.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void PressOnButtonInsideGroup_IsClaimed_OnlyWhenTheGroupBlocksRaycasts(bool blocks, bool claimed)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Panels");
        var panel = canvas.Rect.CreateChild("Panel").Stretch();
        panel.Add<CanvasGroup>().BlocksRaycasts = blocks;
        var button = UiTestKit.Button(panel, "Play", Center, new Vector2(300, 150));
        int pressed = 0;
        button.Pressed += () => pressed++;

        UiTestKit.Down(host, Center);
        Assert.Equal(claimed, host.Loop.Input.PressClaimedByUI);
        Assert.True(host.Loop.Input.PointerPressed);
        Assert.Equal(claimed ? 1 : 0, pressed);
        Assert.Equal(claimed, UiSystem.Of(host.Loop)!.IsPointerOverUi(out _));
    }

    /// <summary>
    /// The one button sits in a corner, away from the press. The drag of 200 units must start on
    /// open space to count as a world drag, and it yields one begin and one end.
    /// </summary>
    [Fact]
    public void PressOutsideEveryElement_ReachesTheWorld_AndWorldDragsAreReported()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("HUD");
        UiTestKit.Button(canvas.Rect, "Corner", new Vector2(100, 1800), new Vector2(150, 150));
        var ui = UiSystem.Of(host.Loop)!;
        var events = new List<string>();
        ui.WorldDragBegan += _ => events.Add("begin");
        ui.WorldDragEnded += _ => events.Add("end");

        UiTestKit.Down(host, Center);
        Assert.True(host.Loop.Input.PointerPressed);
        Assert.False(host.Loop.Input.PressClaimedByUI);
        UiTestKit.Move(host, Center + new Vector2(0, 200));
        UiTestKit.Up(host);
        Assert.Equal(new[] { "begin", "end" }, events);
    }

    /// <summary>
    /// Builds up a stack at one point and asks after each change who is on top. Sort order between
    /// canvases outranks sibling order, which decides within a canvas.
    /// </summary>
    [Fact]
    public void TopmostElementWins_BySiblingOrder_ThenByCanvasSortOrder()
    {
        using var host = new HeadlessHost();
        var ui = UiSystem.Of(host.Loop)!;
        // The layer gets its name here so that LayerName on the hit can be compared as text.
        Layers.SetName(8, "UpgradeButton");
        var hud = Canvas.Create("HUD", sortOrder: 0);
        var under = UiTestKit.Button(hud.Rect, "Under", Center, new Vector2(400, 400));
        var over = UiTestKit.Button(hud.Rect, "Over", Center, new Vector2(200, 200));
        over.SceneObject.Layer = 8;
        int underClicks = 0, overClicks = 0;
        under.Clicked += () => underClicks++;
        over.Clicked += () => overClicks++;

        var hit = ui.RaycastTopmost(Center);
        Assert.Equal("Over", hit?.SceneObject.Name);
        Assert.Equal("UpgradeButton", hit?.LayerName);
        host.Tap(UiTestKit.Screen(host, Center).X, UiTestKit.Screen(host, Center).Y);
        Assert.Equal((0, 1), (underClicks, overClicks));

        // moving the lower one to the last sibling puts it on top
        under.Transform.SetAsLastSibling();
        Assert.Equal("Under", ui.RaycastTopmost(Center)?.SceneObject.Name);

        // a popup canvas created later but sorted lower stays below; sorted higher covers all
        var popup = Canvas.Create("Popup", sortOrder: -5);
        UiTestKit.Button(popup.Rect, "Popup", Center, new Vector2(100, 100));
        Assert.Equal("Under", ui.RaycastTopmost(Center)?.SceneObject.Name);
        popup.SortOrder = 10;
        Assert.Equal("Popup", ui.RaycastTopmost(Center)?.SceneObject.Name);

        // a canvas nested under a low one still sorts by its own order
        var nested = new SceneObject("Nested", over.Transform) { Layer = 5 };
        nested.AddComponent<UiRect>();
        nested.AddComponent<Canvas>().SortOrder = 20;
        var top = UiTestKit.Button(nested.GetComponent<UiRect>()!, "Top", Center, new Vector2(50, 50));
        Assert.Equal("Top", ui.RaycastTopmost(Center)?.SceneObject.Name);
        top.SceneObject.SetActive(false);

        // hidden objects and disabled raycast targets are not hit
        popup.SceneObject.SetActive(false);
        // With the nested button and the popup hidden, Under would win as last sibling; switching
        // off its image's raycast target lets the hit fall through to Over.
        under.SceneObject.GetComponent<UiImage>()!.RaycastTarget = false;
        Assert.Equal("Over", ui.RaycastTopmost(Center)?.SceneObject.Name);
    }

    /// <summary>
    /// Runs four presses on one button and logs their events. Code that starts something on Pressed
    /// relies on Released arriving however the hold ends, while Clicked needs more than that.
    /// </summary>
    [Fact]
    public void Click_NeedsReleaseOverTheSameButton_WhilePressAndReleaseAlwaysPair()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("HUD");
        var fire = UiTestKit.Button(canvas.Rect, "Fire", Center, new Vector2(200, 200));
        var log = new List<string>();
        fire.Pressed += () => log.Add("press");
        fire.Released += () => log.Add("release");
        fire.Clicked += () => log.Add("click");

        UiTestKit.Down(host, Center);
        Assert.True(fire.IsHeld);
        // The button reaches 100 units from its centre, so 400 to the side is well outside and the
        // release there is no click.
        UiTestKit.Move(host, Center + new Vector2(400, 0));
        UiTestKit.Up(host);
        Assert.Equal(new[] { "press", "release" }, log);

        log.Clear();
        UiTestKit.Down(host, Center);
        UiTestKit.Move(host, Center + new Vector2(10, 5)); // a wobble under the drag threshold
        UiTestKit.Up(host);
        Assert.Equal(new[] { "press", "release", "click" }, log);

        // disabled: still blocks the world, but no events
        log.Clear();
        fire.Interactable = false;
        UiTestKit.Down(host, Center);
        Assert.True(host.Loop.Input.PressClaimedByUI);
        UiTestKit.Up(host);
        Assert.Empty(log);

        // hiding a held button ends the hold (hold-to-fire must stop)
        fire.Interactable = true;
        UiTestKit.Down(host, Center);
        // The release is logged at once, before another frame is stepped. The later pointer up
        // must not log a second one, hence the count of 2.
        fire.SceneObject.SetActive(false);
        Assert.Equal(new[] { "press", "release" }, log);
        UiTestKit.Up(host);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Puts a button under two nested groups. Alpha multiplies up the chain, 0.5 * 0.5 = 0.25, and
    /// switching off Interactable on the outer group alone is enough to silence the button.
    /// </summary>
    [Fact]
    public void GroupNotInteractable_BlocksButIgnores_AndFadesEverythingBelow()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("HUD");
        var panel = canvas.Rect.CreateChild("Panel").Stretch();
        var group = panel.Add<CanvasGroup>();
        var inner = panel.CreateChild("Inner").Stretch();
        inner.Add<CanvasGroup>().Alpha = 0.5f;
        var b = UiTestKit.Button(inner, "B", Center, new Vector2(200, 200));
        int clicks = 0; b.Clicked += () => clicks++;
        group.Interactable = false;
        group.Alpha = 0.5f;
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(b.SceneObject), 4);
        var s = UiTestKit.Screen(host, Center);
        host.Tap(s.X, s.Y);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        host.Tap(s.X, s.Y);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The content is 3000 wide in a view of 1000, which gives 3 pages. It hangs from the view's
    /// left edge with its pivot on the left, so page n rests at x = -1000 * n. The card fills the
    /// middle of the first page, where every drag here starts.
    /// </summary>
    [Fact]
    public void DragInsidePagedStrip_TurnsThePage_AndCancelsTheButtonsClick()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Shop");
        var view = canvas.Rect.CreateChild("View").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 600));
        view.Add<UiImage>().Color = Color4.Clear;
        var strip = view.Add<UiScrollStrip>();
        strip.Paged = true;
        var content = view.CreateChild("Content");
        content.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(3000, 0);
        strip.Content = content;
        var card = UiTestKit.Button(content, "Card", new Vector2(500, 300), new Vector2(400, 400));
        int clicks = 0, page = -1;
        card.Clicked += () => clicks++;
        strip.PageChanged += p => page = p;
        Assert.Equal(3, strip.PageCount);

        UiTestKit.Down(host, Center);
        UiTestKit.Move(host, Center - new Vector2(150, 0));
        UiTestKit.Move(host, Center - new Vector2(300, 0));
        UiTestKit.Up(host);
        // The strip needs frames after the release to glide to its page, so position and page are
        // read once it has settled.
        host.RunFrames(120);
        // The press began on the card, but the drag took it over, so the card must not count a
        // click.
        Assert.Equal(0, clicks);
        Assert.Equal(1, page);
        Assert.Equal(-1000, content.AnchoredPosition.X, 1);

        // a short drag back turns it back; a tap clicks
        UiTestKit.Down(host, Center);
        // 200 units is a fifth of a page and already turns it. Back on the first page, the card
        // lies under the centre again for the tap.
        UiTestKit.Move(host, Center + new Vector2(200, 0));
        UiTestKit.Up(host);
        host.RunFrames(120);
        Assert.Equal(0, strip.CurrentPage);
        var s = UiTestKit.Screen(host, Center);
        host.Tap(s.X, s.Y);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The view spans x = 340 to 740 and the button x = 40 to 1040. At 700 both cover the point; at
    /// 900 the button is cut off by the view, and nothing else is there to hit.
    /// </summary>
    [Fact]
    public void ClippedParts_AreNotHit()
    {
        using var host = new HeadlessHost();
        var view = Canvas.Create("C").Rect.CreateChild("View").Place(Vector2.Zero, new Vector2(540, 960), new Vector2(400, 400), new Vector2(0.5f));
        view.ClipChildren = true;
        var wide = UiTestKit.Button(view, "Wide", new Vector2(200, 200), new Vector2(1000, 100));
        var ui = UiSystem.Of(host.Loop)!;
        Assert.Equal(wide.SceneObject, ui.RaycastTopmost(new Vector2(700, 960))?.SceneObject);
        Assert.Null(ui.RaycastTopmost(new Vector2(900, 960)));
    }

    /// <summary>
    /// Stands for a system that takes presses ahead of the buttons. It sets the claimed flag at the
    /// start of each frame while Open. Its Order has to place it before the UI system, or the
    /// buttons would handle the press before the flag is set. Input must be assigned before the
    /// system's first open frame.
    /// </summary>
    sealed class CoveringOverlay : IEngineSystem
    {
        public bool Open;
        public Input Input = null!;
        public int Order => -500;
        public void BeginFrame() { if (Open) Input.PressClaimedByUI = true; }
    }

    /// <summary>
    /// First the overlay is open for a whole tap, which must leave the button without events; then
    /// it opens for a single frame in the middle of a hold.
    /// </summary>
    [Fact]
    public void PressTakenByAnOverlayFirst_NeverReachesTheButtonsBelow()
    {
        using var host = new HeadlessHost();
        var overlay = new CoveringOverlay { Input = host.Loop.Input, Open = true };
        host.Loop.AddSystem(overlay);
        var b = UiTestKit.Button(Canvas.Create("HUD").Rect, "Play", Center, new Vector2(300, 300));
        int events = 0;
        b.Pressed += () => events++; b.Clicked += () => events++;
        var s = UiTestKit.Screen(host, Center);
        host.Tap(s.X, s.Y);
        Assert.Equal(0, events);

        // an overlay opening mid-press lets the hold end but cancels the click
        overlay.Open = false;
        var log = new List<string>();
        b.Released += () => log.Add("release"); b.Clicked += () => log.Add("click");
        UiTestKit.Down(host, Center);
        overlay.Open = true;
        // One frame with the flag set is enough to cancel the click. The overlay is closed again
        // before the pointer goes up, so the missing click comes from that frame and not from the
        // release.
        host.Step();
        overlay.Open = false;
        UiTestKit.Up(host);
        Assert.Equal(new[] { "release" }, log);
    }
}
