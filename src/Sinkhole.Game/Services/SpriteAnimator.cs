using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;

namespace Velmora;

/// <summary>
/// Frame-by-frame animation on a UI image and/or a sprite renderer: every frame for 1 / speed seconds,
/// a pause after the last, then again from the first, for as long as the component is enabled.
/// </summary>
public sealed class SpriteAnimator : Component
{
    /// <summary>The UI image that shows the frames (optional).</summary>
    public UiImage? _targetImage;
    /// <summary>The sprite renderer that shows the frames (optional).</summary>
    public SpriteRenderer? _targetRenderer;
    /// <summary>The frames of the image, in order.</summary>
    public Sprite[] _sprites = Array.Empty<Sprite>();
    /// <summary>The same frames as textures for the sprite renderer (3D sprites use another texture kind).</summary>
    public Texture[] _rendererSprites = Array.Empty<Texture>();
    /// <summary>Frames per second.</summary>
    public float _speed = 10f;
    /// <summary>Pause after the last frame, in seconds.</summary>
    public float _delay;
    /// <summary>The running loop, null while disabled.</summary>
    public Routine? _animationRoutine;

    /// <inheritdoc />
    protected override void OnEnabled() => _animationRoutine = StartRoutine(Animate());

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        StopRoutine(_animationRoutine);
        _animationRoutine = null;
    }

    IEnumerator<object?> Animate()
    {
        int frames = Math.Max(_sprites.Length, _rendererSprites.Length);
        if (frames == 0 || _speed <= 0)
        {
            Log.Warning($"SpriteAnimator on '{Name}' has no frames or no speed; nothing to animate");
            yield break;
        }
        while (true)
        {
            for (int i = 0; i < frames; i++)
            {
                if (_targetImage != null && i < _sprites.Length) _targetImage.Sprite = _sprites[i];
                if (_targetRenderer != null && i < _rendererSprites.Length) _targetRenderer.Sprite = _rendererSprites[i];
                yield return Wait.Seconds(1f / _speed);
            }
            yield return Wait.Seconds(_delay);
        }
    }
}
