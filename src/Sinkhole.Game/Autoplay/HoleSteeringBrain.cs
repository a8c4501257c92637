using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// Steers the hole with the joystick during play: toward the nearest weapon that fits the hole, giving up on
/// one it cannot swallow within a few seconds.
/// </summary>
public sealed class HoleSteeringBrain : IAutoplayBrain
{
    /// <summary>Seconds spent on one target before it is set aside.</summary>
    public const float GiveUpSeconds = 4f;
    /// <summary>Seconds a set-aside target is ignored.</summary>
    public const float IgnoreSeconds = 8f;

    readonly Dictionary<SuckableItem, double> _ignored = new();
    readonly List<SuckableItem> _expired = new();
    readonly List<SuckableItem> _fitting = new();
    SuckableItem? _target;
    double _targetSince;
    bool _holding;
    int _heldFrames, _spot;
    Vector2 _origin;
    // where the finger goes down, in window fractions; the next one is tried when a panel takes the press
    static readonly Vector2[] Spots = { new(0.5f, 0.72f), new(0.5f, 0.55f), new(0.3f, 0.8f), new(0.7f, 0.45f), new(0.5f, 0.9f) };
    PlayerController? _hole;
    /// <summary>Chance, per attempt, that a slump of a few idle attempts begins (players have bad days; fails, revives and the combo offer need them).</summary>
    public float slumpChance = 0.04f;
    int _slumpLeft;
    bool _idle;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        var pc = gm?.pc;
        if (gm == null || pc == null || pc.IsDestroyed || !gm.started || gm.gameOver || gm.isGameplayDone)
        {
            if (_holding) { bot.ReleasePointer(); _holding = false; }
            return false;
        }
        if (pc != _hole)
        {
            _hole = pc; _ignored.Clear(); _target = null;
            if (_slumpLeft == 0 && bot.Random.Value < slumpChance) _slumpLeft = bot.Random.Range(3, 7);
            _idle = _slumpLeft > 0;
            if (_idle) _slumpLeft--;
        }
        if (_idle)
        {
            if (_holding) { bot.ReleasePointer(); _holding = false; }
            return false;
        }
        double now = loop.Clock.Time;
        ForgetExpired(now);

        var hole = pc.Transform.Position;
        if (_target == null || !_target.IsActiveAndEnabled || now - _targetSince > GiveUpSeconds)
        {
            if (_target != null && _target.IsActiveAndEnabled) _ignored[_target] = now + IgnoreSeconds;
            _target = Pick(pc, hole);
            _targetSince = now;
        }
        var dir = Vector2.Zero;
        if (_target != null)
        {
            var to = _target.Position - hole;
            var d = new Vector2(to.X, to.Z);
            float len = d.Length();
            if (len > 0.002f) dir = d / len * Math.Clamp(len / 0.04f, 0.6f, 1f);
        }
        else
        {
            // nothing fits: wander back to the middle
            var d = new Vector2(-hole.X, -hole.Z);
            if (d.Length() > 0.1f) dir = Vector2.Normalize(d) * 0.6f;
        }

        float px = loop.ScreenWidth / 1080f;
        float radius = (gm.pc?.floatingJoystick?.Radius ?? 130f) * px * 1.05f;
        var joystick = pc.floatingJoystick;
        if (_holding && joystick != null && !joystick.IsHeld && ++_heldFrames > 3)
        {
            // the press went to something else: lift the finger and try another spot
            bot.ReleasePointer();
            _holding = false;
            _spot = (_spot + 1) % Spots.Length;
            return true;
        }
        if (!_holding)
        {
            _origin = new Vector2(loop.ScreenWidth * Spots[_spot].X, loop.ScreenHeight * Spots[_spot].Y);
            bot.HoldPointer(_origin);
            _holding = true;
            _heldFrames = 0;
            return true;
        }
        if (joystick != null && joystick.IsHeld) _heldFrames = 0;
        bot.HoldPointer(_origin + new Vector2(dir.X, -dir.Y) * radius);
        return true;
    }

    // the fitting weapon with the most fitting neighbours for its distance: sweeps clusters before strays
    SuckableItem? Pick(PlayerController pc, Vector3 hole)
    {
        float size = pc.visuals?.LocalScale.X ?? pc.scale;
        float reach = MathF.Max(0.12f, size);
        SuckableItem? best = null;
        float bestScore = float.MinValue;
        // the fitting ones first: the neighbour count looks only at those, in the same order
        _fitting.Clear();
        var all = SuckableItem.Instances;
        for (int i = 0; i < all.Count; i++)
            if (Fits(all[i], size)) _fitting.Add(all[i]);
        for (int i = 0; i < _fitting.Count; i++)
        {
            var item = _fitting[i];
            int neighbours = 0;
            for (int j = 0; j < _fitting.Count; j++)
            {
                if (j == i) continue;
                float nx = _fitting[j].Position.X - item.Position.X, nz = _fitting[j].Position.Z - item.Position.Z;
                if (nx * nx + nz * nz < reach * reach) neighbours++;
            }
            float dx = item.Position.X - hole.X, dz = item.Position.Z - hole.Z;
            float score = (1f + neighbours) / (MathF.Sqrt(dx * dx + dz * dz) + 0.15f);
            // a chest key within reach is worth a small detour
            if (IsKey(item)) score *= 12f;
            if (score > bestScore) { bestScore = score; best = item; }
        }
        _fitting.Clear();
        return best;
    }

    bool Fits(SuckableItem item, float size)
        => (IsKey(item) || item.Weapon is { } w && w.minHoleSize <= size + 0.0001f) && item.Position.Y > -0.05f && !_ignored.ContainsKey(item);

    static bool IsKey(SuckableItem item) => item.SceneObject.Tag == Levels.TreasureKeyPlacement.Tag;

    void ForgetExpired(double now)
    {
        _expired.Clear();
        foreach (var (item, until) in _ignored) if (until <= now || item.IsDestroyed) _expired.Add(item);
        foreach (var item in _expired) _ignored.Remove(item);
    }
}
