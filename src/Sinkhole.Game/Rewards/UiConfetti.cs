using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// Confetti drawn on the end screen's canvas (the world's confetti sits under the panels): a burst of
/// coloured pieces thrown up from the top corners that tumble and fall, then the object hides itself.
/// </summary>
public sealed class UiConfetti : Component
{
    /// <summary>Pieces per burst.</summary>
    public int pieces = 70;
    /// <summary>Seconds until the object hides itself.</summary>
    public float lifetime = 3.2f;

    static readonly Color4[] Palette =
    {
        Color4.Hex("#FF4D6D"), Color4.Hex("#FFD23F"), Color4.Hex("#3BCEAC"), Color4.Hex("#3A86FF"),
        Color4.Hex("#8338EC"), Color4.Hex("#FB5607"),
    };

    readonly List<(UiRect rect, Vector2 velocity, float spin)> _live = new();
    float _age;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _age = 0;
        foreach (var (rect, _, _) in _live) SceneObject.Destroy(rect.SceneObject);
        _live.Clear();
        var rng = Runtime.Random;
        for (int i = 0; i < pieces; i++)
        {
            bool left = i % 2 == 0;
            var o = new SceneObject("Piece", Transform) { Layer = SceneObject.Layer };
            var r = o.AddComponent<UiRect>();
            var size = new Vector2(rng.Range(18f, 30f), rng.Range(10f, 18f));
            r.Place(new Vector2(0.5f, 0.5f), new Vector2(left ? -560 : 560, rng.Range(420f, 620f)), size);
            var img = o.AddComponent<UiImage>();
            img.Color = Palette[rng.Range(0, Palette.Length)];
            img.Sprite = i % 3 == 0 ? UiArt.Circle : null;
            img.RaycastTarget = false;
            var v = new Vector2((left ? 1 : -1) * rng.Range(250f, 900f), rng.Range(500f, 1300f));
            _live.Add((r, v, rng.Range(-540f, 540f)));
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        float dt = Runtime.Clock.DeltaTime;
        _age += dt;
        for (int i = 0; i < _live.Count; i++)
        {
            var (rect, v, spin) = _live[i];
            v.Y -= 1400f * dt;
            v *= MathF.Max(0f, 1f - 0.9f * dt);
            rect.AnchoredPosition += v * dt;
            rect.Rotation += spin * dt;
            _live[i] = (rect, v, spin);
        }
        if (_age >= lifetime) SceneObject.SetActive(false);
    }
}
