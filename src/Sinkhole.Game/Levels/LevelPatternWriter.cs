/*
 * Turns a pattern in memory into indented JSON text under the keys the pattern loader looks up.
 * ToJson streams the placements into a memory buffer, with Point writing the position and rotation
 * shared by weapons, props and coin items. Several values equal to the loader's defaults are left
 * out, so the defaults on both sides must stay in step.
 */
using System.Text;
using System.Text.Json;

namespace Sinkhole.Game.Levels;

/// <summary>Writes a pattern in the file format <see cref="LevelPatternLoader"/> reads (single placements, no groups).</summary>
public static class LevelPatternWriter
{
    public static string ToJson(LevelPattern p)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer before the buffer is read; disposal flushes pending
        // output, without which the text could be cut short.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            if (p.TimeHint > 0) w.WriteNumber("timeHint", Round(p.TimeHint));
            if (p.WeaponScale != 1f) w.WriteNumber("weaponScale", Round(p.WeaponScale));
            w.WriteStartArray("weapons");
            foreach (var x in p.Weapons)
            {
                w.WriteStartObject();
                w.WriteString("kind", x.Type.ToString());
                Point(w, x.Position, x.RotY);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("props");
            foreach (var x in p.Props)
            {
                w.WriteStartObject();
                w.WriteString("prop", x.Kind.ToString());
                Point(w, x.Position, x.RotY);
                if (x.Scale != 1f) w.WriteNumber("scale", Round(x.Scale));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // The loader treats a missing list as empty, so patterns without coin items need no
            // key.
            if (p.BonusItems.Count > 0)
            {
                w.WriteStartArray("bonusItems");
                foreach (var x in p.BonusItems)
                {
                    w.WriteStartObject();
                    w.WriteString("item", x.Kind.ToString());
                    Point(w, x.Position, x.RotY);
                    // Written even when it equals the default, because the loader's default
                    // depends on the item kind.
                    w.WriteNumber("bonusScore", x.BonusScore);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    static void Point(Utf8JsonWriter w, System.Numerics.Vector3 p, float rotY)
    {
        w.WriteNumber("x", Round(p.X));
        w.WriteNumber("z", Round(p.Z));
        if (p.Y != 0) w.WriteNumber("y", Round(p.Y));
        // Brings the angle into one positive turn, as % keeps the sign: -30 becomes 330, and 720
        // becomes 0 and is omitted.
        float r = ((rotY % 360f) + 360f) % 360f;
        if (r != 0) w.WriteNumber("rotY", Round(r));
    }

    // millimetres and tenths of a degree: what a designer can place by hand
    static double Round(float v) => Math.Round(v, 3);
}
