/*
 * Builds a demo screen that exercises the engine's UI widgets and keeps itself moving. Install
 * registers a builder under a scene name and hands that name back; Build runs when the scene is
 * loaded, lays out a backdrop canvas and a HUD canvas, and wires the widget events. Small factory
 * helpers make the repeated label, counter and button shapes, and the two icons are painted pixel
 * by pixel in memory. A Driver component on the HUD then animates everything each frame, sharing
 * its Firing and Shots fields with the button handlers. Its fields must all be filled by Build
 * before the first update.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;

namespace Sinkhole;

/// <summary>
/// The UI demo screen: counters, a radial timer, buttons (one disabled, one hold-to-fire), a slider, the language
/// dropdown, the seventeen language samples with inline icons in a scroll strip, and the floating joystick on
/// the empty space.
/// </summary>
static class DemoUiScene
{
    /// <summary>
    /// The order matters: the dropdown lists these names and maps the chosen index back to Code,
    /// and the tour selects index 9, which is "he". The sprite tags count into the icon set made in
    /// Build, 0 for the coin and 1 for the bomb.
    /// </summary>
    static readonly (string Code, string Name, string Sample)[] Samples =
    {
        ("en", "English", "<color=#FFD54A>Swallow</color> weapons <sprite=0>, beat the giant! <sprite=1> +1"),
        ("fr", "French", "Avale les armes <sprite=0>, bats le géant ! <sprite=1> +1"),
        ("es", "Spanish", "¡Traga armas <sprite=0> y vence al gigante! <sprite=1> +1"),
        ("hi", "Hindi", "हथियार निगलो <sprite=0>, दानव को हराओ! <sprite=1> +1"),
        ("ja", "Japanese", "武器を飲み込め <sprite=0> 巨人を倒せ！ <sprite=1> +1"),
        ("hy", "Armenian", "Կուլ տուր զենքերը <sprite=0>, հաղթիր հսկային։ <sprite=1> +1"),
        ("bn", "Bangla", "অস্ত্র গিলে ফেলো <sprite=0>, দানবকে হারাও! <sprite=1> +1"),
        ("de", "German", "Schluck Waffen <sprite=0>, besiege den Riesen! <sprite=1> +1"),
        ("el", "Greek", "Κατάπιε όπλα <sprite=0>, νίκησε τον γίγαντα! <sprite=1> +1"),
        ("he", "Hebrew", "בלע נשק <sprite=0>, נצח את הענק! <sprite=1> +1"),
        ("id", "Indonesian", "Telan senjata <sprite=0>, kalahkan raksasa! <sprite=1> +1"),
        ("it", "Italian", "Ingoia armi <sprite=0>, batti il gigante! <sprite=1> +1"),
        ("ko", "Korean", "무기를 삼켜라 <sprite=0> 거인을 물리쳐라! <sprite=1> +1"),
        ("pt", "Portugese", "Engula armas <sprite=0>, vença o gigante! <sprite=1> +1"),
        ("ru", "Russian", "Глотай оружие <sprite=0>, победи великана! <sprite=1> +1"),
        ("tr", "Turkish", "Silahları yut <sprite=0>, devi yen! <sprite=1> +1"),
        ("zh", "Chinese", "吞下武器 <sprite=0> 打败巨人！ <sprite=1> +1"),
    };

    static readonly Color4 Panel = new(0.13f, 0.15f, 0.24f, 0.94f);
    static readonly Color4 Green = Color4.Hex("#3DBB5C");
    static readonly Color4 Orange = Color4.Hex("#FF8A2B");

    /// <summary>
    /// Nothing is built here; the lambda runs Build when the scene is loaded. The caller passes the
    /// returned name to Scenes.LoadNow, so it must equal the registered one.
    /// </summary>
    public static string Install(GameLoop loop, LaunchOptions options)
    {
        loop.Scenes.Register("DemoUi", _ => Build());
        return "DemoUi";
    }

    static void Build()
    {
        // Position in this array is the number used by the sprite tags and by icons[0] and
        // icons[1] below; swapping the two changes every inline icon.
        var icons = new SpriteSet("DemoIcons", new[] { CoinIcon(), BombIcon() });

        // Sort order -10 keeps the backdrop behind the HUD at 0. Its images are no raycast
        // targets, so they do not claim presses.
        var world = Canvas.Create("WorldBackdrop", sortOrder: -10);
        var sky = world.Rect.CreateChild("Sky").Stretch().Add<UiImage>();
        sky.Color = Color4.Hex("#6FC3F0"); sky.RaycastTarget = false;
        var ground = world.Rect.CreateChild("Ground").Stretch();
        // Anchors run from the bottom up, so the grass covers the lower 62% of the screen and the
        // sky shows above it.
        ground.AnchorMax = new Vector2(1, 0.62f);
        var gImg = ground.Add<UiImage>(); gImg.Color = Color4.Hex("#7ED46A"); gImg.RaycastTarget = false;

        var hud = Canvas.Create("HUD", sortOrder: 0);
        // the joystick takes presses on everything the UI does not claim
        hud.Rect.CreateChild("JoystickArea").Stretch().Add<Joystick>();

        // counters
        var coins = Pill(hud.Rect, "Coins", new Vector2(0, 1), new Vector2(40, -40), icons[0]!);
        // Only the coins label goes to the driver; this one keeps the text set here.
        var gems = Pill(hud.Rect, "Gems", new Vector2(1, 1), new Vector2(-40, -40), icons[1]!);
        gems.Text = "250";

        var title = Label(hud.Rect, "Title", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(1000, 110), "LEVEL <sprite=0> 12", 80, Color4.White);
        title.Bold = true; title.SpriteSet = icons; title.ShadowColor = new Color4(0, 0, 0, 0.35f);

        // radial timer
        var timer = hud.Rect.CreateChild("Timer").Place(new Vector2(0, 1), new Vector2(60, -300), new Vector2(260, 260), new Vector2(0, 1));
        var ringBack = timer.Add<UiImage>(); ringBack.Sprite = UiSprites.Disc; ringBack.Color = new Color4(0, 0, 0, 0.35f);
        var fill = timer.CreateChild("Fill").Stretch().Add<UiImage>();
        fill.Sprite = UiSprites.Ring; fill.Color = Color4.Hex("#FFD54A"); fill.RaycastTarget = false;
        // The driver sets FillAmount to the share of time left, so the ring starts full and
        // shrinks as the timer runs down.
        fill.Fill = FillMethod.Radial360; fill.FillOrigin = FillOrigin.Top; fill.FillClockwise = true;
        var timeText = Label(timer, "Time", new Vector2(0.5f), Vector2.Zero, new Vector2(220, 100), "0:30", 64, Color4.White);
        timeText.UseCounterFont = true; timeText.ShadowColor = new Color4(0, 0, 0, 0.4f);

        // slider
        var sliderBox = hud.Rect.CreateChild("Volume").Place(new Vector2(0, 1), new Vector2(380, -340), new Vector2(640, 50), new Vector2(0, 1));
        var sBack = sliderBox.Add<UiImage>(); sBack.Color = new Color4(0, 0, 0, 0.4f); sBack.CornerRadius = 25;
        var sFill = sliderBox.CreateChild("Fill"); sFill.SetAnchors(Vector2.Zero, Vector2.One); sFill.SizeDelta = Vector2.Zero;
        var sFillImg = sFill.Add<UiImage>(); sFillImg.Color = Orange; sFillImg.CornerRadius = 25; sFillImg.RaycastTarget = false;
        var handle = sliderBox.CreateChild("Handle"); handle.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)); handle.SizeDelta = new Vector2(80, 80);
        var hImg = handle.Add<UiImage>(); hImg.Sprite = UiSprites.Disc; hImg.RaycastTarget = false;
        var slider = sliderBox.Add<UiSlider>();
        // The fill and the handle are assigned before Value, so the slider already knows both
        // parts when its first value is set.
        slider.FillRect = sFill; slider.HandleRect = handle; slider.Value = 0.65f;
        var sliderLabel = Label(hud.Rect, "VolumeLabel", new Vector2(0, 1), new Vector2(380, -270), new Vector2(640, 60), "Speed 65%", 40, Color4.White);
        // Label centres the pivot. Moving it to the top left makes (380, -270) the label's corner,
        // in line with the slider's left edge at 380; with a height of 60 it ends at -330, 10
        // above the slider.
        sliderLabel.Rect.Pivot = new Vector2(0, 1); sliderLabel.Align = TextAlign.Left;
        // Subscribed after Value was set, so the first value does not come through here; the
        // literal "Speed 65%" above has to agree with 0.65.
        slider.ValueChanged += v => sliderLabel.Text = $"Speed {v * 100:0}%";

        // dropdown of the languages
        var ddBox = hud.Rect.CreateChild("Language").Place(new Vector2(0, 1), new Vector2(380, -430), new Vector2(640, 110), new Vector2(0, 1));
        var ddImg = ddBox.Add<UiImage>(); ddImg.Color = Panel; ddImg.CornerRadius = 20;
        var caption = ddBox.CreateChild("Caption").Stretch().Add<UiLabel>();
        // The rect is stretched, so the negative delta makes the caption 60 narrower than its box:
        // 640 - 60 = 580.
        caption.Rect.SizeDelta = new Vector2(-60, 0);
        caption.FontSize = 44; caption.Align = TextAlign.Left; caption.Wrap = false;
        var arrow = Label(ddBox, "Arrow", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(60, 60), "v", 44, Color4.White);
        arrow.UseCounterFont = true;
        var dd = ddBox.Add<UiDropdown>();
        dd.Caption = caption;
        dd.SetOptions(Samples.Select(s => s.Name));
        // The index is valid for Samples because the options were made from the same array in the
        // same order.
        dd.ValueChanged += i => UiText.CurrentLanguage = Samples[i].Code;

        // buttons
        var row = hud.Rect.CreateChild("Buttons").Place(new Vector2(0.5f, 1), new Vector2(0, -600), new Vector2(1000, 140), new Vector2(0.5f, 1));
        // Button places each button at the centre, and the layout spreads them out. Three of 300
        // with two gaps of 30 take 960 of the 1000 available; a fourth would not fit.
        var layout = row.Add<UiLayout>(); layout.Kind = LayoutKind.Row; layout.Spacing = new Vector2(30, 0);
        var play = Button(row, "PLAY", Green);
        var locked = Button(row, "LOCKED", Green);
        locked.Interactable = false;
        var fire = Button(row, "HOLD <sprite=1>", Orange);
        // Button returns the UiButton only, so its label is looked up among the children. It needs
        // the icon set for the bomb tag in its text; the null-forgiving mark relies on Button
        // adding a label.
        fire.SceneObject.GetComponentInChildren<UiLabel>()!.SpriteSet = icons;
        var status = Label(hud.Rect, "Status", new Vector2(0.5f, 1), new Vector2(0, -770), new Vector2(1000, 60), "Tap a button, drag the empty field", 36, new Color4(1, 1, 1, 0.85f));

        // the seventeen samples in a vertical strip
        var view = hud.Rect.CreateChild("Samples").Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1020, 1060), new Vector2(0.5f, 0));
        var vImg = view.Add<UiImage>(); vImg.Color = Panel; vImg.CornerRadius = 28;
        var strip = view.Add<UiScrollStrip>(); strip.Vertical = true;
        var content = view.CreateChild("Content");
        // Anchored to the view's full top edge with the pivot on top, so the content grows
        // downwards as rows are added. The height of 100 is only a start, since FitToContent below
        // sizes it to the rows.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1)); content.Pivot = new Vector2(0.5f, 1); content.SizeDelta = new Vector2(0, 100);
        var col = content.Add<UiLayout>(); col.Kind = LayoutKind.Column; col.Spacing = new Vector2(0, 2); col.Padding = 14;
        // Rows of 990 plus 14 of padding on both sides make 1018, just inside the 1020 wide view.
        col.CellSize = new Vector2(990, 60); col.FitToContent = true; col.Align = LayoutAlign.Start;
        strip.Content = content;
        foreach (var (code, name, sample) in Samples)
        {
            var line = content.CreateChild($"Sample {code}");
            var l = line.Add<UiLabel>();
            l.Text = $"<size=28><color=#9AA3C0>{code}</color></size>  {sample}";
            // Each row carries its own language code, apart from UiText.CurrentLanguage, which the
            // dropdown changes.
            l.Language = code; l.FontSize = 40; l.Align = TextAlign.Left; l.Wrap = false; l.SpriteSet = icons;
        }

        var driver = hud.SceneObject.AddComponent<Driver>();
        // OnUpdate uses these references without null checks, so a new field on Driver needs its
        // assignment here too.
        driver.Dropdown = dd; driver.Strip = strip;
        driver.Coins = coins; driver.Time = timeText; driver.Fill = fill; driver.Status = status; driver.Slider = slider;
        play.Clicked += () => { status.Text = "PLAY clicked"; driver.Plays++; };
        locked.Clicked += () => status.Text = "this never shows";
        fire.Pressed += () => driver.Firing = true;
        // Shots is not reset between holds, so the text gives the running total and not the length
        // of the last hold.
        fire.Released += () => { driver.Firing = false; status.Text = $"fired {driver.Shots} shots"; };
    }

    /// <summary>
    /// The pivot is the centre, so pos is the distance from the anchor point to the middle of the
    /// label.
    /// </summary>
    static UiLabel Label(UiRect parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize, Color4 color)
    {
        var l = parent.CreateChild(name).Place(anchor, pos, size, new Vector2(0.5f)).Add<UiLabel>();
        l.Text = text; l.FontSize = fontSize; l.Color = color;
        return l;
    }

    /// <summary>
    /// The icon spans 12 to 92 from the left edge. The value is shifted 40 right of the middle of
    /// the 330 wide pill, so its 220 wide box spans 95 to 315 and clears the icon.
    /// </summary>
    static UiLabel Pill(UiRect parent, string name, Vector2 anchor, Vector2 pos, Sprite icon)
    {
        var pill = parent.CreateChild(name).Place(anchor, pos, new Vector2(330, 100));
        var bg = pill.Add<UiImage>(); bg.Color = new Color4(0, 0, 0, 0.45f); bg.CornerRadius = 50;
        var ic = pill.CreateChild("Icon").Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(80, 80), new Vector2(0, 0.5f)).Add<UiImage>();
        ic.Sprite = icon; ic.PreserveAspect = true;
        var l = Label(pill, "Value", new Vector2(0.5f), new Vector2(40, 0), new Vector2(220, 90), "0", 56, Color4.White);
        l.UseCounterFont = true;
        return l;
    }

    /// <summary>
    /// The text also names the child object, markup included. The position is zero because the row
    /// layout of the parent decides it.
    /// </summary>
    static UiButton Button(UiRect parent, string text, Color4 color)
    {
        var r = parent.CreateChild(text).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 140));
        var img = r.Add<UiImage>(); img.Color = color; img.CornerRadius = 36;
        var l = r.CreateChild("Label").Stretch().Add<UiLabel>();
        l.Text = text; l.FontSize = 50; l.Bold = true; l.Wrap = false;
        return r.Add<UiButton>();
    }

    /// <summary>
    /// The distance from the centre picks the band: a dark rim beyond 0.78, a bright ring beyond
    /// 0.62, the face inside. Alpha fades over the last 0.025 of the radius, about 1.2 pixels at
    /// this size, which smooths the edge; at d = 0.99 it is 0.4.
    /// </summary>
    static Sprite CoinIcon() => Paint("Coin", 96, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > 1f) return default;
        var c = d > 0.78f ? Color4.Hex("#C98A12") : d > 0.62f ? Color4.Hex("#FFD54A") : Color4.Hex("#F5B922");
        return c.WithAlpha(Math.Clamp((1f - d) * 40f, 0f, 1f));
    });

    /// <summary>
    /// The body is a circle of radius 0.82 centred at y = -0.12, scaled so that d = 1 is its edge.
    /// That leaves room for the fuse above it.
    /// </summary>
    static Sprite BombIcon() => Paint("Bomb", 96, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + (y + 0.12f) * (y + 0.12f)) / 0.82f;
        // Tested before the circle check, because the fuse above y = 0.70 lies outside the body
        // and would otherwise come out transparent.
        if (x > -0.12f && x < 0.12f && y > 0.55f && y < 0.95f) return Orange;
        if (d > 1f) return default;
        var c = x < -0.25f && y > -0.05f && d < 0.75f ? Color4.Hex("#F08A8C") : Color4.Hex("#D63C44");
        return c.WithAlpha(Math.Clamp((1f - d) * 40f, 0f, 1f));
    });

    /// <summary>Paints an icon from a colour function of (x, y) in −1..1 with +Y up.</summary>
    static Sprite Paint(string name, int size, Func<float, float, Color4> at)
    {
        var px = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                // Samples the middle of each pixel. At size 96 the first column gives x = -0.99,
                // and the first row gives y = +0.99 because y is flipped to point up.
                var c = at((i + 0.5f) / size * 2 - 1, 1 - (j + 0.5f) / size * 2);
                var (r, g, b, a) = c.ToBytes();
                // Rows run from the top, four bytes a pixel in the order red, green, blue, alpha.
                int k = (j * size + i) * 4;
                px[k] = r; px[k + 1] = g; px[k + 2] = b; px[k + 3] = a;
            }
        return Sprite.FromRgba(name, size, size, px);
    }

    /// <summary>
    /// Animates the screen once a frame. Build fills the public references, and the fire button's
    /// handlers switch Firing on and off.
    /// </summary>
    sealed class Driver : Component
    {
        public UiLabel Coins = null!, Time = null!, Status = null!;
        public UiImage Fill = null!;
        public UiSlider Slider = null!;
        public UiDropdown Dropdown = null!;
        public UiScrollStrip Strip = null!;
        bool _touched;
        public bool Firing;
        public int Shots, Plays;
        float _left = 30f, _coins = 1200;

        protected override void OnUpdate()
        {
            float dt = Runtime.Clock.DeltaTime;
            // The slider scales the speed from 0.5 at the left end to 1.5 at the right; at 0.65 a
            // 30 second round takes about 26 seconds.
            _left -= dt * (0.5f + Slider.Value);
            // Adding 30 instead of setting it keeps the overshoot: -0.02 becomes 29.98, so rounds
            // do not drift.
            if (_left < 0) _left += 30f;
            Fill.FillAmount = _left / 30f;
            // Rounding up shows 0:30 at the start of a round and 0:01 through its last second.
            Time.Text = $"0:{(int)MathF.Ceiling(_left):00}";
            // The count is kept as a float because one frame adds less than a coin, about 0.6 at
            // 60 frames a second, which an int would drop.
            _coins += dt * 37f;
            Coins.Text = ((int)_coins).ToString();
            // One shot is counted per frame while the button is held, so the total depends on the
            // frame rate.
            if (Firing) { Shots++; Status.Text = $"firing... {Shots}"; }
            Tour();
        }

        // until someone touches it, the screen shows itself: the list opens, a language is picked, the samples scroll
        void Tour()
        {
            // The press is remembered and checked before the steps, so the tour ends for good,
            // even in the frame where a step is due.
            if (Runtime.Input.PointerPressed) _touched = true;
            if (_touched) return;
            float t = Runtime.Clock.TimeSinceSceneLoad, prev = t - Runtime.Clock.DeltaTime;
            // Comparing the time before and after this frame runs each step once, even if the
            // frame jumps past the mark: from 1.9 to 2.1 still opens the list.
            if (prev < 2f && t >= 2f) Dropdown.Open();
            if (prev < 4f && t >= 4f) Dropdown.Select(9);
            if (prev < 4.5f && t >= 4.5f) Strip.ScrollTo(400);
        }
    }
}
