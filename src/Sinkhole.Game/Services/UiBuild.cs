using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;

namespace Sinkhole.Game.Services;

/// <summary>
/// Small builders for the game's screens: canvases, panels, images, labels and buttons placed by anchor,
/// position and size in canvas units (1080 × 1920, +Y up).
/// </summary>
public static class UiBuild
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>The game's palette.</summary>
    public static readonly Color4 Green = Color4.Hex("#3DCB5A"), Grey = Color4.Hex("#8E96A3"), Dark = new(0.08f, 0.1f, 0.16f, 0.72f),
        CardColor = Color4.Hex("#FFFFFF"), Blue = Color4.Hex("#3B8BEB"), Orange = Color4.Hex("#FF9F1C"), Red = Color4.Hex("#EF476F"),
        Gold = Color4.Hex("#FFD23F"), TextDark = Color4.Hex("#2B2D42");

    /// <summary>A screen-space canvas parented under <paramref name="parent"/>.</summary>
    public static SceneObject Canvas(SceneObject parent, string name, int sortOrder)
    {
        var c = Engine.UI.Canvas.Create(name, sortOrder);
        c.SceneObject.Transform.SetParent(parent.Transform, keepWorld: false);
        return c.SceneObject;
    }

    /// <summary>An empty rectangle.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = parent.Layer };
        o.AddComponent<UiRect>().Place(anchor, pos, size, pivot);
        return o;
    }

    /// <summary>A rectangle stretched over its parent (with an inset).</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = parent.Layer };
        var r = o.AddComponent<UiRect>().Stretch();
        r.SizeDelta = new Vector2(-2 * inset);
        return o;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color4 color, Sprite? sprite = null, bool raycast = false)
    {
        var o = Rect(parent, name, anchor, pos, size);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A rounded card (panel background).</summary>
    public static UiImage Card(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color4 color, float radius = 40f)
    {
        var img = Image(parent, name, anchor, pos, size, color, null, raycast: true);
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A full-screen dimmed blocker that swallows presses.</summary>
    public static UiImage Dim(SceneObject parent, string name, float alpha = 0.6f)
    {
        var o = Fill(parent, name);
        var img = o.AddComponent<UiImage>();
        img.Color = new Color4(0.05f, 0.06f, 0.1f, alpha);
        img.RaycastTarget = true;
        return img;
    }

    public static UiLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        Color4? color = null, bool bold = true, TextAlign align = TextAlign.Center)
    {
        var o = Rect(parent, name, anchor, pos, size);
        var l = o.AddComponent<UiLabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Bold = bold;
        l.Align = align;
        l.Color = color ?? Color4.White;
        l.SpriteSet = UiArt.InlineIcons;
        return l;
    }

    /// <summary>A label filling its parent.</summary>
    public static UiLabel FillLabel(SceneObject parent, string name, string text, float fontSize, Color4? color = null, bool bold = true)
    {
        var o = Fill(parent, name);
        var l = o.AddComponent<UiLabel>();
        l.Text = text; l.FontSize = fontSize; l.Bold = bold; l.Color = color ?? Color4.White;
        l.SpriteSet = UiArt.InlineIcons;
        return l;
    }

    /// <summary>Makes a label show the localized text of <paramref name="key"/> (kept in step with the language).</summary>
    /// <remarks>
    /// The text is looked up at once as well, so a panel built hidden already holds its language's text;
    /// <paramref name="prefix"/> and <paramref name="suffix"/> go around the value ("&lt;sprite=3&gt; " + "FREE").
    /// </remarks>
    public static UiLabel Localize(UiLabel label, string key, string prefix = "", string suffix = "")
    {
        LocalizedLabel l = prefix.Length > 0 ? new LocalizedTextPrefix { Key = key, Prefix = prefix }
            : suffix.Length > 0 ? new LocalizedTextSuffix { Key = key, Suffix = suffix } : new LocalizedText { Key = key };
        label.SceneObject.AddComponent(l);
        l.Label = new TextLabelAdapter(() => label.Text, t => label.Text = t, alive: () => !label.IsDestroyed);
        if (LocalizationManager.Instance?.GetTextInCurrentLanguage(key) is { Length: > 0 } value) label.Text = prefix + value + suffix;
        return label;
    }

    /// <summary>Localizes the label of a button built by <see cref="Button"/>.</summary>
    public static UiButton Localize(UiButton button, string key, string prefix = "")
    {
        var label = button.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiLabel>()
            ?? throw new InvalidOperationException($"button '{button.Name}' has no label to localize");
        Localize(label, key, prefix);
        return button;
    }

    /// <summary>A label showing the localized text of <paramref name="key"/> (see <see cref="Localize(UiLabel, string, string, string)"/>).</summary>
    public static UiLabel LocLabel(SceneObject parent, string name, string key, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        Color4? color = null, bool bold = true, TextAlign align = TextAlign.Center, string prefix = "")
        => Localize(Label(parent, name, key, anchor, pos, size, fontSize, color, bold, align), key, prefix);

    /// <summary>A button whose label shows the localized text of <paramref name="key"/>.</summary>
    public static UiButton LocButton(SceneObject parent, string name, string key, Vector2 anchor, Vector2 pos, Vector2 size, Color4 color,
        Action? onClick = null, float fontSize = 56f, string prefix = "")
        => Localize(Button(parent, name, key, anchor, pos, size, color, onClick, fontSize), key, prefix);

    /// <summary>A rounded button with a label; <paramref name="onClick"/> runs on a click.</summary>
    public static UiButton Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, Color4 color,
        Action? onClick = null, float fontSize = 56f)
    {
        var bg = Card(parent, name, anchor, pos, size, color, Math.Min(size.Y * 0.5f, 48f));
        var b = bg.SceneObject.AddComponent<UiButton>();
        b.TargetGraphic = bg;
        if (!string.IsNullOrEmpty(text)) FillLabel(bg.SceneObject, "Label", text, fontSize);
        if (onClick != null) b.Clicked += onClick;
        return b;
    }

    /// <summary>A round icon button.</summary>
    public static UiButton IconButton(SceneObject parent, string name, Sprite icon, Vector2 anchor, Vector2 pos, float size, Color4 color, Action? onClick = null)
    {
        var bg = Image(parent, name, anchor, pos, new Vector2(size), color, UiArt.Circle, raycast: true);
        var b = bg.SceneObject.AddComponent<UiButton>();
        b.TargetGraphic = bg;
        Image(bg.SceneObject, "Icon", Center, Vector2.Zero, new Vector2(size * 0.6f), Color4.White, icon);
        if (onClick != null) b.Clicked += onClick;
        return b;
    }

    /// <summary>A horizontal bar: background, fill image (horizontal fill) and a slider driving it.</summary>
    public static UiSlider Bar(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color4 back, Color4 fill)
    {
        var bg = Card(parent, name, anchor, pos, size, back, size.Y * 0.5f);
        bg.RaycastTarget = false;
        var area = Fill(bg.SceneObject, "FillArea", 6);
        var f = new SceneObject("Fill", area.Transform) { Layer = parent.Layer };
        var fr = f.AddComponent<UiRect>();
        fr.AnchorMin = new Vector2(0, 0); fr.AnchorMax = new Vector2(0, 1); fr.Pivot = new Vector2(0, 0.5f); fr.SizeDelta = Vector2.Zero;
        var fi = f.AddComponent<UiImage>();
        fi.Color = fill; fi.CornerRadius = (size.Y - 12) * 0.5f; fi.RaycastTarget = false;
        var s = bg.SceneObject.AddComponent<UiSlider>();
        s.FillRect = fr;
        s.Interactable = false;
        return s;
    }
}
