using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Runner;

/// <summary>
/// A text label standing in the world (wall numbers, the best-score banner): the text is rasterised once
/// per change into a texture on a quad that faces the approaching camera.
/// </summary>
public sealed class WallText : Component
{
    string _text = "";
    SpriteRenderer? _quad;

    /// <summary>Height of the label in world units; its width follows the text.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Tint of the white text.</summary>
    public Color4 Color
    {
        get => _color;
        set { _color = value; if (_quad != null) _quad.Color = value; }
    }
    Color4 _color = Color4.White;

    /// <summary>The shown text (plain or rich).</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text && !_stale) return;
            _text = value;
            _stale = true;
            if (IsActiveAndEnabled) Refresh();
        }
    }
    // rasterised when shown, not when set: the runner course waits inactive from boot until its first run
    bool _stale = true;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (_stale) Refresh();
    }

    void Refresh()
    {
        _quad ??= SceneObject.GetComponent<SpriteRenderer>();
        if (_quad == null)
        {
            _quad = SceneObject.AddComponent<SpriteRenderer>();
            _quad.Material = new Material("WallText", Color4.White, lit: false) { Fogged = true, RenderQueue = RenderQueue.Transparent };
        }
        _stale = false;
        _quad.Color = Color;
        if (_text.Length == 0) { _quad.Visible = false; return; }
        // nothing is drawn without a window: no texture to make
        if (GameLoop.Current is { IsWindowed: false }) { _quad.Visible = true; _stale = true; return; }
        var r = TextRenderer.Render(new TextRequest(_text, UiText.CurrentLanguage, 96f, true, TextAlign.Center, 0f));
        if (r.Width <= 0 || r.Height <= 0) { _quad.Visible = false; return; }
        _quad.Visible = true;
        _quad.Sprite = new Texture("WallText:" + _text, r.Width, r.Height, r.Rgba);
        _quad.Size = new Vector2(Height * r.Width / r.Height, Height);
    }
}
