using System.Numerics;
using Sinkhole.Engine.Text;

namespace Sinkhole.Engine.UI;

/// <summary>
/// A closed box showing the chosen option; a click opens a scrollable list of the options on top of the canvas
/// (below the box, or above it when there is no room), a click on a row selects its index, reports it through
/// <see cref="ValueChanged"/> and closes the list, and a press anywhere else closes it.
/// </summary>
public sealed class UiDropdown : Component, IUiPointerHandler
{
    readonly List<string> _options = new();
    int _value;
    SceneObject? _blocker, _list;

    /// <summary>The label that shows the chosen option.</summary>
    public UiLabel? Caption { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>Height of one row of the list, in canvas units.</summary>
    public float RowHeight { get; set; } = 110f;
    /// <summary>Rows shown before the list scrolls.</summary>
    public int VisibleRows { get; set; } = 6;
    public float FontSize { get; set; } = 44f;
    public Color4 ListColor { get; set; } = new(0.12f, 0.13f, 0.2f, 1f);
    public Color4 RowColor { get; set; } = new(1, 1, 1, 0.06f);
    public Color4 SelectedRowColor { get; set; } = new(0.3f, 0.75f, 0.4f, 0.9f);
    public Color4 TextColor { get; set; } = Color4.White;
    /// <summary>Icons for &lt;sprite&gt; tags in option texts.</summary>
    public SpriteSet? SpriteSet { get; set; }

    /// <summary>The chosen index changed (by the list or through <see cref="Value"/>).</summary>
    public event Action<int>? ValueChanged;

    /// <summary>The option texts (tags allowed).</summary>
    public IReadOnlyList<string> Options => _options;
    /// <summary>The list is open.</summary>
    public bool IsOpen => _list != null;
    /// <summary>The list's rows while it is open (for tests and bots).</summary>
    public IReadOnlyList<UiButton> Rows => _rows;
    readonly List<UiButton> _rows = new();

    /// <summary>Replaces the options; the value is clamped to them.</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        SetValueWithoutNotify(_value);
    }

    /// <summary>The chosen index (−1 when there are no options); setting it notifies when it changes.</summary>
    public int Value
    {
        get => _value;
        set
        {
            int old = _value;
            SetValueWithoutNotify(value);
            if (_value != old) ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>Sets the index and the caption without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int index)
    {
        _value = _options.Count == 0 ? -1 : Math.Clamp(index, 0, _options.Count - 1);
        if (Caption != null) Caption.Text = _value >= 0 ? _options[_value] : "";
    }

    bool CanUse => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    void IUiPointerHandler.OnPointerClick(UiPointerEvent e)
    {
        if (!CanUse) return;
        if (IsOpen) Close(); else Open();
    }

    /// <summary>Opens the list (nothing happens without options or a canvas).</summary>
    public void Open()
    {
        if (IsOpen || _options.Count == 0) return;
        var self = SceneObject.GetComponent<UiRect>();
        var canvas = self?.Canvas;
        if (self == null || canvas == null) return;
        var root = canvas.Rect;
        var bounds = self.CanvasBounds;

        var blocker = root.CreateChild($"{SceneObject.Name} Blocker").Stretch();
        var bImg = blocker.Add<UiImage>(); bImg.Color = Color4.Clear;
        blocker.Add<UiButton>().Clicked += Close;
        _blocker = blocker.SceneObject;

        int shown = Math.Clamp(_options.Count, 1, Math.Max(1, VisibleRows));
        float height = shown * RowHeight;
        bool below = bounds.Y - height >= 0 || bounds.Max.Y + height > canvas.ReferenceResolution.Y;
        var list = root.CreateChild($"{SceneObject.Name} List");
        list.Place(Vector2.Zero, below ? new Vector2(bounds.X, bounds.Y) : new Vector2(bounds.X, bounds.Max.Y),
                   new Vector2(bounds.Width, height), below ? new Vector2(0, 1) : Vector2.Zero);
        var bg = list.Add<UiImage>(); bg.Color = ListColor; bg.CornerRadius = 16f;
        var strip = list.Add<UiScrollStrip>();
        strip.Vertical = true;
        list.ClipChildren = true;
        var content = list.CreateChild("Content");
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, _options.Count * RowHeight);
        var layout = content.Add<UiLayout>();
        layout.Kind = LayoutKind.Column; layout.Spacing = Vector2.Zero; layout.CellSize = new Vector2(bounds.Width, RowHeight);
        layout.Align = LayoutAlign.Start;
        strip.Content = content;
        _rows.Clear();
        for (int i = 0; i < _options.Count; i++)
        {
            int index = i;
            var row = content.CreateChild($"Option {i}");
            var img = row.Add<UiImage>();
            img.Color = i == _value ? SelectedRowColor : RowColor;
            var button = row.Add<UiButton>();
            button.Clicked += () => Select(index);
            _rows.Add(button);
            var label = row.CreateChild("Label").Stretch().Add<UiLabel>();
            label.Rect.SizeDelta = new Vector2(-40, 0);
            label.Text = _options[i]; label.FontSize = FontSize; label.Color = TextColor;
            label.Align = TextAlign.Left; label.Wrap = false; label.SpriteSet = SpriteSet;
        }
        layout.Apply();
        _list = list.SceneObject;
        // keep the chosen row in view
        strip.ScrollTo((_value - shown / 2) * RowHeight, instant: true);
    }

    /// <summary>Picks a row: sets the value (notifying) and closes the list.</summary>
    public void Select(int index)
    {
        Close();
        Value = index;
    }

    /// <summary>Closes the list.</summary>
    public void Close()
    {
        if (_list != null) SceneObject.Destroy(_list);
        if (_blocker != null) SceneObject.Destroy(_blocker);
        _list = _blocker = null;
        _rows.Clear();
    }

    protected override void OnDisabled() => Close();
}
