using System.Numerics;

namespace Sinkhole.Game.Levels;

/// <summary>
/// Expands a group of a level file into item positions and facings. Layouts: "row" (a line along
/// <c>rotY</c>), "grid" (rows of <c>columns</c>), "ring" and "arc" (on a circle, items facing outward),
/// "pile" (a tight hexagonal heap, centre first), "scatter" (seeded, deterministic spread in a disc).
/// </summary>
public static class GroupLayouts
{
    /// <summary>Known layout names.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "row", "grid", "ring", "arc", "pile", "scatter" };

    /// <summary>
    /// Positions (y = 0) and facings in degrees for <paramref name="count"/> items; null when the layout is unknown.
    /// </summary>
    public static IReadOnlyList<(Vector3 Position, float RotY)>? Expand(string layout, float x, float z, int count,
        float spacing, float radius, float rotY, int columns, float fromDeg, float toDeg, int seed)
    {
        var list = new List<(Vector3, float)>(Math.Max(0, count));
        var centre = new Vector3(x, 0, z);
        float a = rotY * MathF.PI / 180f;
        var along = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)); // rotY turns +x toward -z (clockwise seen from above)
        var across = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        switch (layout.ToLowerInvariant())
        {
            case "row":
                for (int i = 0; i < count; i++)
                    list.Add((centre + along * ((i - (count - 1) / 2f) * spacing), rotY));
                break;
            case "grid":
            {
                int cols = Math.Max(1, columns);
                int rows = (count + cols - 1) / cols;
                for (int i = 0; i < count; i++)
                {
                    int c = i % cols, r = i / cols;
                    list.Add((centre + along * ((c - (cols - 1) / 2f) * spacing) + across * ((r - (rows - 1) / 2f) * spacing), rotY));
                }
                break;
            }
            case "ring":
            case "arc":
            {
                bool ring = layout.Equals("ring", StringComparison.OrdinalIgnoreCase);
                float from = ring ? rotY : fromDeg, to = ring ? rotY + 360f : toDeg;
                int steps = ring ? count : Math.Max(1, count - 1);
                for (int i = 0; i < count; i++)
                {
                    float deg = count == 1 && !ring ? (from + to) / 2 : from + (to - from) * i / steps;
                    float r = deg * MathF.PI / 180f;
                    var dir = new Vector3(MathF.Sin(r), 0, MathF.Cos(r)); // 0° = +z, 90° = +x
                    list.Add((centre + dir * radius, deg));
                }
                break;
            }
            case "pile":
            {
                // hexagonal packing: centre, then rings of 6k items, every item one spacing from its neighbours
                list.Add((centre, rotY));
                for (int k = 1; list.Count < count; k++)
                    for (int side = 0; side < 6 && list.Count < count; side++)
                        for (int step = 0; step < k && list.Count < count; step++)
                        {
                            float c0 = (side * 60f + rotY) * MathF.PI / 180f, c1 = ((side + 2) * 60f + rotY) * MathF.PI / 180f;
                            var p = new Vector3(MathF.Sin(c0), 0, MathF.Cos(c0)) * (k * spacing)
                                  + new Vector3(MathF.Sin(c1), 0, MathF.Cos(c1)) * (step * spacing);
                            list.Add((centre + p, rotY + 37f * list.Count));
                        }
                break;
            }
            case "scatter":
            {
                // rejection sampling with a fixed seed so the file always spawns the same field
                var rng = new Engine.GameRandom(seed);
                int tries = 0;
                while (list.Count < count && tries++ < count * 200)
                {
                    var d = rng.InsideUnitCircle * radius;
                    var p = centre + new Vector3(d.X, 0, d.Y);
                    bool clear = true;
                    foreach (var (q, _) in list)
                        if (Vector3.DistanceSquared(p, q) < spacing * spacing) { clear = false; break; }
                    if (clear) list.Add((p, rng.Range(0f, 360f)));
                }
                break;
            }
            default:
                return null;
        }
        return list;
    }
}
