/*
 * Reduces an item's model bounds to a turned rectangle on the ground, which the other methods test
 * against another item, the field's edges or the origin. Overlaps shrinks both rectangles by the
 * slack, while InsideField and DistanceToOrigin use the full size. Height takes no part in these
 * tests, so callers must compare it themselves.
 */
using System.Numerics;
using Sinkhole.Game.Content.Models;

namespace Sinkhole.Game.Levels;

/// <summary>The ground rectangle an item of a layout covers, turned by its rotY; items on the same height must not intersect.</summary>
internal readonly record struct LayoutFootprint(string Label, Vector2 Centre, Vector2 Half, float Angle, float Height)
{
    // Touching neighbours are fine (piles, rows): only real interpenetration counts.
    const float Slack = 0.85f;

    public static LayoutFootprint Of(string label, ModelRecipe model, Vector3 at, float rotY, float scale)
        => Of(label, model.BoundsMin, model.BoundsMax, at, rotY, scale);

    public static LayoutFootprint Of(string label, Vector3 min, Vector3 max, Vector3 at, float rotY, float scale)
    {
        var size = (max - min) * scale;
        var local = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f) * scale;
        float a = rotY * MathF.PI / 180f;
        // same turn as the spawned object: +x toward -z
        var centre = new Vector2(at.X + local.X * MathF.Cos(a) + local.Y * MathF.Sin(a), at.Z - local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
        // Rounding to three decimals lets heights that differ only by float noise compare equal.
        return new LayoutFootprint(label, centre, new Vector2(size.X, size.Z) * 0.5f, a, MathF.Round(at.Y, 3));
    }

    Vector2 AxisX => new(MathF.Cos(Angle), -MathF.Sin(Angle));
    Vector2 AxisZ => new(MathF.Sin(Angle), MathF.Cos(Angle));

    /// <summary>
    /// Separating axis test: one axis of either rectangle on which the shadows don't meet proves
    /// them apart. Two unturned squares with half size 1 reach 0.85 each, so centres 1.8 apart are
    /// clear and 1.6 apart overlap.
    /// </summary>
    public bool Overlaps(LayoutFootprint o)
    {
        Vector2 d = o.Centre - Centre;
        foreach (var axis in new[] { AxisX, AxisZ, o.AxisX, o.AxisZ })
        {
            float ra = Half.X * Slack * MathF.Abs(Vector2.Dot(AxisX, axis)) + Half.Y * Slack * MathF.Abs(Vector2.Dot(AxisZ, axis));
            float rb = o.Half.X * Slack * MathF.Abs(Vector2.Dot(o.AxisX, axis)) + o.Half.Y * Slack * MathF.Abs(Vector2.Dot(o.AxisZ, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb) return false;
        }
        return true;
    }

    public bool InsideField(Vector2 half)
    {
        // Half extents of the upright box around the turned rectangle: half sizes 2 and 1 at 90°
        // give ex 1 and ez 2.
        float ex = Half.X * MathF.Abs(AxisX.X) + Half.Y * MathF.Abs(AxisZ.X);
        float ez = Half.X * MathF.Abs(AxisX.Y) + Half.Y * MathF.Abs(AxisZ.Y);
        return MathF.Abs(Centre.X) + ex <= half.X && MathF.Abs(Centre.Y) + ez <= half.Y;
    }

    public float DistanceToOrigin()
    {
        // The origin in the rectangle's own axes; clamping finds the nearest covered point, so an
        // origin inside gives 0.
        var local = new Vector2(Vector2.Dot(-Centre, AxisX), Vector2.Dot(-Centre, AxisZ));
        var clamped = Vector2.Clamp(local, -Half, Half);
        return Vector2.Distance(local, clamped);
    }
}
