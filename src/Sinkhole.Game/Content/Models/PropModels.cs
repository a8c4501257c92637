/*
 * Describes the level props as coloured primitives and hands out the finished recipes. The static
 * cache is filled once: Build runs for every PropKind value, gathers the parts in a RecipeBuilder
 * and picks a collider shape. Get is then only a lookup, so callers asking for the same kind share
 * one recipe, and a value outside the enum throws. TryParse turns a written name into a kind, and
 * the same enum name forms the template name, so renaming a member changes both.
 */
using Sinkhole.Engine;
using static Sinkhole.Game.Content.Models.RecipeBuilder;

namespace Sinkhole.Game.Content.Models;

/// <summary>
/// Recipes of the props that dress a level, at their scale 1 size in world units. Props are toy-sized next to
/// the hole (most 0.05-0.2 across) so a grown hole can swallow the lot; levels may scale them.
/// </summary>
public static class PropModels
{
    /// <summary>Template name of a prop model, e.g. "Props/Crate".</summary>
    public static string TemplateName(PropKind kind) => $"Props/{kind}";

    /// <summary>The recipe of a prop.</summary>
    public static ModelRecipe Get(PropKind kind) => Cache[kind];

    /// <summary>Parses a prop name as written in level files (case ignored).</summary>
    public static bool TryParse(string? name, out PropKind kind)
    {
        // Numbers are turned away first because Enum.TryParse would accept "3" as a value; only
        // names may select a prop.
        kind = default;
        if (string.IsNullOrWhiteSpace(name) || int.TryParse(name, out _)) return false;
        // IsDefined rejects what Enum.TryParse lets through without a matching member, such as a
        // comma-separated list whose combined value is not defined. In that case kind is already
        // set, so use it only when the result is true.
        return Enum.TryParse(name.Trim(), ignoreCase: true, out kind) && Enum.IsDefined(kind);
    }

    /// <summary>
    /// Palette shared by several props; one-off tints are written inline in Build. A colour moved
    /// below Cache would still hold its default value while the recipes are built, and nothing
    /// would report it.
    /// </summary>
    static readonly Color4 Wood = Color4.Hex("#C68A4E"), DarkWood = Color4.Hex("#8D5A2B"), Steel = Color4.Hex("#9AA3AB"),
        DarkSteel = Color4.Hex("#4F575E"), White = Color4.Hex("#FAFAFA"), Black = Color4.Hex("#263238"),
        Leaf = Color4.Hex("#4CAF50"), DarkLeaf = Color4.Hex("#2E7D32"), Orange = Color4.Hex("#FF7A1A"),
        Red = Color4.Hex("#E53935"), Blue = Color4.Hex("#1E88E5"), Yellow = Color4.Hex("#FFD600"),
        Stone = Color4.Hex("#9E9E9E"), Straw = Color4.Hex("#E9C46A"), Sand = Color4.Hex("#D9B77E");

    // after the colours: static fields initialise in order
    static readonly Dictionary<PropKind, ModelRecipe> Cache = Enum.GetValues<PropKind>().ToDictionary(k => k, Build);

    /// <summary>
    /// Builds one recipe. A part's offset is its centre, so a part standing on the ground has y at
    /// half its height. Details laid over a body are made slightly larger than it, so that their
    /// faces don't share a plane. A kind without a case here leaves the recipe without parts, which
    /// ModelRecipe rejects with an exception while the cache is being filled.
    /// </summary>
    static ModelRecipe Build(PropKind kind)
    {
        var b = new RecipeBuilder(TemplateName(kind));
        // Only the shape is chosen here; ModelRecipe fits its centre and size to the bounds of the
        // parts, so moving or resizing a part also changes the collider.
        var collider = ColliderShape.Box;
        switch (kind)
        {
            case PropKind.Crate:
                // The straps are 0.092 wide on a 0.09 body, so they stand out 0.001 per side. The
                // brace, 0.11 long and turned 45 degrees, spans only about 0.086 in height and
                // stays within the crate.
                b.Box(0.09f, 0.09f, 0.09f, P(0, 0.045f, 0), Wood)
                 .Box(0.092f, 0.012f, 0.092f, P(0, 0.0835f, 0), DarkWood) // just under the top: a shared top plane flickers in stripes
                 .Box(0.092f, 0.012f, 0.092f, P(0, 0.006f, 0), DarkWood)
                 .Box(0.012f, 0.11f, 0.093f, P(0, 0.045f, 0), DarkWood, new(0, 0, 45));
                break;
            case PropKind.TrafficCone:
                // The cone starts at 0.006, on top of the base plate. At the band's height it is
                // about 0.022 wide, so the 0.029 band shows around it.
                b.Box(0.055f, 0.006f, 0.055f, P(0, 0.003f, 0), Orange)
                 .Cone(0.042f, 0.08f, P(0, 0.046f, 0), Orange)
                 .Cylinder(0.029f, 0.01f, P(0, 0.044f, 0), White);
                break;
            case PropKind.Barrel:
                b.Cylinder(0.065f, 0.095f, P(0, 0.0475f, 0), Blue)
                 .Torus(0.068f, 0.006f, P(0, 0.03f, 0), DarkSteel)
                 .Torus(0.068f, 0.006f, P(0, 0.065f, 0), DarkSteel)
                 .Cylinder(0.012f, 0.004f, P(0.016f, 0.097f, 0), DarkSteel);
                break;
            case PropKind.Sign:
                // The plate and its stripe share a centre; the stripe is 0.001 thicker and so
                // shows on both faces.
                b.Cylinder(0.008f, 0.12f, P(0, 0.06f, 0), Steel)
                 .Box(0.07f, 0.05f, 0.006f, P(0, 0.105f, 0.005f), Yellow)
                 .Box(0.05f, 0.012f, 0.007f, P(0, 0.105f, 0.005f), Black);
                break;
            case PropKind.Tyre:
                b.Torus(0.08f, 0.026f, P(0, 0.013f, 0), Black)
                 .Cylinder(0.04f, 0.02f, P(0, 0.012f, 0), DarkSteel);
                break;
            case PropKind.Bench:
                b.Box(0.15f, 0.008f, 0.045f, P(0, 0.04f, 0), Wood)
                 .Box(0.15f, 0.03f, 0.006f, P(0, 0.065f, -0.022f), Wood)
                 .Box(0.008f, 0.04f, 0.04f, P(-0.06f, 0.02f, 0), DarkSteel)
                 .Box(0.008f, 0.04f, 0.04f, P(0.06f, 0.02f, 0), DarkSteel);
                break;
            case PropKind.LampPost:
                // Arm and lamp reach forward to z 0.046 while the foot ends at -0.015, so the
                // fitted collider is centred about 0.0155 in front of the pole.
                b.Cylinder(0.03f, 0.01f, P(0, 0.005f, 0), DarkSteel)
                 .Cylinder(0.01f, 0.22f, P(0, 0.11f, 0), DarkSteel)
                 .Box(0.006f, 0.006f, 0.04f, P(0, 0.218f, 0.016f), DarkSteel)
                 .Sphere(0.024f, 0.018f, 0.024f, P(0, 0.21f, 0.034f), Color4.Hex("#FFF59D"));
                break;
            case PropKind.FencePiece:
                b.Box(0.16f, 0.012f, 0.006f, P(0, 0.05f, 0), White)
                 .Box(0.16f, 0.012f, 0.006f, P(0, 0.025f, 0), White);
                // Five posts from x -0.072 to 0.072; their outer edges at 0.078 stay just inside
                // the rail ends at 0.08.
                for (int i = -2; i <= 2; i++) b.Box(0.012f, 0.075f, 0.008f, P(i * 0.036f, 0.0375f, 0), White);
                break;
            case PropKind.Rock:
                b.Sphere(0.08f, 0.05f, 0.065f, P(0, 0.025f, 0), Stone)
                 .Sphere(0.04f, 0.03f, 0.04f, P(0.025f, 0.035f, 0.008f), Color4.Hex("#BDBDBD"), new(0, 30, 0));
                // A sphere's radius is half the largest extent: about 0.046 here, set by the
                // rock's width and not its 0.05 height.
                collider = ColliderShape.Sphere;
                break;
            case PropKind.Tree:
                b.Cylinder(0.022f, 0.12f, P(0, 0.06f, 0), DarkWood)
                 .Sphere(0.12f, 0.11f, 0.12f, P(0, 0.15f, 0), Leaf)
                 .Sphere(0.07f, 0.065f, 0.07f, P(0.03f, 0.2f, 0.01f), Color4.Hex("#66BB6A"));
                break;
            case PropKind.PineTree:
                // Each tier starts below the tip of the one under it (0.04-0.13, 0.10-0.18,
                // 0.155-0.225), which leaves no gaps between the cones.
                b.Cylinder(0.02f, 0.05f, P(0, 0.025f, 0), DarkWood)
                 .Cone(0.1f, 0.09f, P(0, 0.085f, 0), DarkLeaf)
                 .Cone(0.075f, 0.08f, P(0, 0.14f, 0), DarkLeaf)
                 .Cone(0.05f, 0.07f, P(0, 0.19f, 0), DarkLeaf);
                break;
            case PropKind.Car:
                b.Box(0.1f, 0.04f, 0.2f, P(0, 0.035f, 0), Red)
                 .Box(0.085f, 0.035f, 0.1f, P(0, 0.072f, -0.01f), Color4.Hex("#B3E5FC"))
                 .Box(0.087f, 0.006f, 0.1f, P(0, 0.092f, -0.01f), Red);
                // Four wheels, one per pairing of z and x. Their centre height is half their
                // diameter, so they touch the ground while the body hangs 0.015 above it.
                foreach (float z in new[] { -0.065f, 0.065f })
                    foreach (float x in new[] { -0.048f, 0.048f })
                        b.CylinderX(0.034f, 0.014f, P(x, 0.017f, z), Black);
                break;
            case PropKind.HayBale:
                b.CylinderX(0.085f, 0.1f, P(0, 0.0425f, 0), Straw)
                 .CylinderX(0.087f, 0.006f, P(-0.025f, 0.0425f, 0), Color4.Hex("#C9A227"))
                 .CylinderX(0.087f, 0.006f, P(0.025f, 0.0425f, 0), Color4.Hex("#C9A227"));
                break;
            // Each sheet is 0.1 wide, so at 50 degrees its half width covers about 0.032 across
            // and 0.038 up. From centres at x 0.033 and y 0.04 the sheets meet near x 0, y 0.078
            // and reach the ground outside; a new angle or width needs new offsets.
            case PropKind.Tent:
                // two sloping sheets meeting at the ridge, a dark door flap at the front
                b.Box(0.1f, 0.006f, 0.15f, P(0.033f, 0.04f, 0), Orange, new(0, 0, -50))
                 .Box(0.1f, 0.006f, 0.15f, P(-0.033f, 0.04f, 0), Orange, new(0, 0, 50))
                 .Box(0.03f, 0.045f, 0.004f, P(0, 0.0225f, 0.074f), Color4.Hex("#5D4037"));
                break;
            case PropKind.Sandbag:
                // The roll of 90 degrees lays the capsule along x. Yaw is applied last, so the
                // upper bag's 20 degrees turn it level on the lower one, into which it sinks
                // 0.005.
                b.Capsule(0.034f, 0.075f, P(0, 0.017f, 0), Sand, new(0, 0, 90))
                 .Capsule(0.034f, 0.075f, P(0.0f, 0.046f, 0.0f), Color4.Hex("#CBA56E"), new(0, 20, 90));
                break;
            case PropKind.ShootingTarget:
                // The discs are turned to face z and share one centre. Each smaller disc is 0.001
                // thicker than the last, so it stands 0.0005 proud of the ring around it.
                b.Box(0.008f, 0.09f, 0.008f, P(-0.03f, 0.045f, -0.01f), DarkWood)
                 .Box(0.008f, 0.09f, 0.008f, P(0.03f, 0.045f, -0.01f), DarkWood)
                 .Cylinder(0.09f, 0.008f, P(0, 0.08f, 0), White, new(90, 0, 0))
                 .Cylinder(0.062f, 0.009f, P(0, 0.08f, 0), Red, new(90, 0, 0))
                 .Cylinder(0.034f, 0.01f, P(0, 0.08f, 0), White, new(90, 0, 0))
                 .Cylinder(0.014f, 0.011f, P(0, 0.08f, 0), Red, new(90, 0, 0));
                break;
            case PropKind.Hydrant:
                b.Cylinder(0.03f, 0.06f, P(0, 0.03f, 0), Red)
                 .Sphere(0.032f, 0.02f, 0.032f, P(0, 0.062f, 0), Red)
                 .CylinderX(0.012f, 0.046f, P(0, 0.04f, 0), Color4.Hex("#C62828"))
                 .Cylinder(0.038f, 0.006f, P(0, 0.003f, 0), Color4.Hex("#C62828"));
                break;
            case PropKind.TrashBin:
                b.Cylinder(0.05f, 0.075f, P(0, 0.0375f, 0), Color4.Hex("#43A047"))
                 .Cylinder(0.055f, 0.008f, P(0, 0.079f, 0), Color4.Hex("#2E7D32"))
                 .Box(0.016f, 0.006f, 0.006f, P(0, 0.086f, 0), Black);
                break;
            case PropKind.BeachBall:
                // Pitch stands each hoop upright before yaw turns it about the vertical; steps of
                // 60 degrees space the three evenly, as a hoop repeats after 180.
                b.Sphere(0.06f, 0.06f, 0.06f, P(0, 0.03f, 0), White)
                 .Torus(0.061f, 0.012f, P(0, 0.03f, 0), Red, new(90, 0, 0))
                 .Torus(0.061f, 0.012f, P(0, 0.03f, 0), Blue, new(90, 60, 0))
                 .Torus(0.061f, 0.012f, P(0, 0.03f, 0), Yellow, new(90, 120, 0));
                collider = ColliderShape.Sphere;
                break;
            case PropKind.Parasol:
                // The white cone is narrower but slightly taller, so from the side it emerges from
                // the pink one only near the top, as a small white tip.
                b.Cylinder(0.007f, 0.16f, P(0, 0.08f, 0), White)
                 .Cone(0.18f, 0.04f, P(0, 0.165f, 0), Color4.Hex("#FF4081"))
                 .Cone(0.12f, 0.042f, P(0, 0.166f, 0), White);
                break;
            case PropKind.DeckChair:
                b.Box(0.055f, 0.006f, 0.07f, P(0, 0.025f, 0.02f), Color4.Hex("#29B6F6"))
                 .Box(0.055f, 0.006f, 0.06f, P(0, 0.045f, -0.03f), Color4.Hex("#29B6F6"), new(-40, 0, 0))
                 .Box(0.006f, 0.025f, 0.11f, P(-0.028f, 0.0125f, 0), Wood)
                 .Box(0.006f, 0.025f, 0.11f, P(0.028f, 0.0125f, 0), Wood);
                break;
            case PropKind.Pallet:
                b.Box(0.12f, 0.006f, 0.1f, P(0, 0.019f, 0), Wood);
                // Three bearers fill the height from 0 to 0.016, exactly where the deck's
                // underside begins.
                for (int i = -1; i <= 1; i++) b.Box(0.12f, 0.016f, 0.014f, P(0, 0.008f, i * 0.042f), DarkWood);
                break;
            case PropKind.Campfire:
                // The second log needs the general Add for its two turns: the roll lays it along
                // x, then the yaw swings it along z, across the first.
                b.CylinderX(0.016f, 0.08f, P(0, 0.008f, 0), DarkWood)
                 .Add(Shape.Cylinder, new(0.016f, 0.08f, 0.016f), P(0, 0.016f, 0), DarkWood, new(0, 90, 90))
                 .Cone(0.04f, 0.06f, P(0, 0.045f, 0), Orange)
                 .Cone(0.022f, 0.04f, P(0, 0.04f, 0), Yellow);
                for (int i = 0; i < 6; i++)
                {
                    // Steps of 60 degrees on a circle of radius 0.05. The stones' inner edge is at
                    // 0.041, just clear of the log ends at 0.04.
                    float a = i * MathF.PI / 3;
                    b.Sphere(0.018f, 0.012f, 0.018f, P(0.05f * MathF.Cos(a), 0.006f, 0.05f * MathF.Sin(a)), Stone);
                }
                break;
            case PropKind.Log:
                // The pale core is thinner than the bark but 0.002 longer, so it shows only as a
                // cut face at each end.
                b.CylinderX(0.04f, 0.13f, P(0, 0.02f, 0), DarkWood)
                 .CylinderX(0.03f, 0.132f, P(0, 0.02f, 0), Color4.Hex("#E0B07A"));
                break;
            case PropKind.Bush:
                b.Sphere(0.07f, 0.055f, 0.07f, P(0, 0.027f, 0), Leaf)
                 .Sphere(0.05f, 0.045f, 0.05f, P(0.03f, 0.024f, 0.01f), DarkLeaf)
                 .Sphere(0.045f, 0.04f, 0.045f, P(-0.028f, 0.02f, -0.01f), Color4.Hex("#66BB6A"));
                collider = ColliderShape.Sphere;
                break;
            case PropKind.Mailbox:
                // The roof cylinder is as wide as the box and centred on its top at 0.096, so its
                // upper half forms a rounded lid.
                b.Box(0.008f, 0.07f, 0.008f, P(0, 0.035f, 0), DarkWood)
                 .Box(0.03f, 0.028f, 0.05f, P(0, 0.082f, 0), Blue)
                 .CylinderZ(0.03f, 0.05f, P(0, 0.096f, 0), Blue)
                 .Box(0.004f, 0.016f, 0.008f, P(0.017f, 0.1f, -0.015f), Red);
                break;
            case PropKind.Lifebuoy:
                b.Torus(0.07f, 0.018f, P(0, 0.009f, 0), Color4.Hex("#FF5722"))
                 .Box(0.072f, 0.02f, 0.012f, P(0, 0.009f, 0), White)
                 .Box(0.012f, 0.02f, 0.072f, P(0, 0.009f, 0), White);
                break;
            case PropKind.Cactus:
                b.Capsule(0.03f, 0.14f, P(0, 0.07f, 0), Color4.Hex("#43A047"))
                 .Capsule(0.018f, 0.05f, P(0.028f, 0.085f, 0), Color4.Hex("#43A047"))
                 .Capsule(0.018f, 0.04f, P(-0.026f, 0.065f, 0), Color4.Hex("#43A047"))
                 .Sphere(0.012f, 0.01f, 0.012f, P(0, 0.142f, 0), Color4.Hex("#FF80AB"));
                break;
            case PropKind.Snowman:
                // The balls overlap slightly to hold together. Pitching the nose by 90 degrees
                // points its tip forward along +z, with its base sunk into the head.
                b.Sphere(0.06f, 0.055f, 0.06f, P(0, 0.027f, 0), White)
                 .Sphere(0.042f, 0.04f, 0.042f, P(0, 0.07f, 0), White)
                 .Sphere(0.03f, 0.03f, 0.03f, P(0, 0.102f, 0), White)
                 .Cone(0.008f, 0.02f, P(0, 0.104f, 0.022f), Orange, new(90, 0, 0))
                 .Cylinder(0.026f, 0.018f, P(0, 0.124f, 0), Black);
                // The height of about 0.134 is the largest extent, so the sphere's radius is about
                // 0.067, and a taller hat would enlarge it.
                collider = ColliderShape.Sphere;
                break;
        }
        return b.Build(collider);
    }
}
