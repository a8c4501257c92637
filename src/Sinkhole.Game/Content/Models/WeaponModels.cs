using Sinkhole.Game.Hole;
using static Sinkhole.Game.Content.Models.RecipeBuilder;

namespace Sinkhole.Game.Content.Models;

/// <summary>
/// The model of every weapon kind in each of its three looks. Models lie or stand on the ground (y = 0) with
/// their forward along +z, so each reads by silhouette from the play camera above. The default look is
/// toy-coloured, the realistic one metal and wood, the crazy one neon with stripe bands and odd proportions
/// (always within the kind's size band so it still fits the same hole).
/// </summary>
public static class WeaponModels
{
    /// <summary>Template name of a weapon model, e.g. "Weapons/Grenade/Realistic".</summary>
    public static string TemplateName(WeaponType type, ModelLook look) => $"Weapons/{type}/{look}";

    /// <summary>The recipe of one kind in one look.</summary>
    public static ModelRecipe Get(WeaponType type, ModelLook look) => Cache[(int)type, (int)look];

    /// <summary>
    /// Bounds that hold the kind's model in every look: skins can change in the middle of a level, so layouts
    /// keep this much room around each weapon.
    /// </summary>
    public static (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) BoundsOfAllLooks(WeaponType type)
    {
        var looks = Enum.GetValues<ModelLook>().Select(l => Get(type, l)).ToList();
        return (looks.Select(m => m.BoundsMin).Aggregate(System.Numerics.Vector3.Min), looks.Select(m => m.BoundsMax).Aggregate(System.Numerics.Vector3.Max));
    }

    /// <summary>The colours of one kind in one look.</summary>
    public static WeaponPalette PaletteOf(WeaponType type, ModelLook look) => Palettes[(int)type][(int)look];

    // [kind][look]: default, realistic, crazy
    static readonly WeaponPalette[][] Palettes =
    {
        new[] { WeaponPalette.Of("#F5B82E", "#E8743B", "#FFF1B0", "#000000"), WeaponPalette.Of("#B08D57", "#707070", "#8A6D3B", "#000000"), WeaponPalette.Of("#FF3FD2", "#8CFF3A", "#FFFFFF", "#2EE6FF") },
        new[] { WeaponPalette.Of("#E53935", "#FFC107", "#FFFFFF", "#000000"), WeaponPalette.Of("#3F5A3A", "#9C7E4F", "#2B2B2B", "#000000"), WeaponPalette.Of("#FFEA00", "#B000FF", "#FF3FD2", "#00E5FF") },
        new[] { WeaponPalette.Of("#5B8DEF", "#FFD54F", "#263238", "#000000"), WeaponPalette.Of("#4A4F55", "#1E1F22", "#8D9399", "#000000"), WeaponPalette.Of("#FF2BD6", "#76FF03", "#FFFFFF", "#00E5FF") },
        new[] { WeaponPalette.Of("#43B047", "#FFD54F", "#F44336", "#000000"), WeaponPalette.Of("#556B2F", "#7A7F85", "#3B3F44", "#000000"), WeaponPalette.Of("#FF6D00", "#D500F9", "#FF4081", "#76FF03") },
        new[] { WeaponPalette.Of("#E53935", "#8D6E63", "#FFEB3B", "#000000"), WeaponPalette.Of("#6D1F1F", "#5D4A3A", "#FF9800", "#000000"), WeaponPalette.Of("#FF00AA", "#00E676", "#FFFF00", "#2979FF") },
        new[] { WeaponPalette.Of("#1E88E5", "#FF9800", "#FFFFFF", "#000000"), WeaponPalette.Of("#3A3D42", "#6D4C41", "#1E1F22", "#000000"), WeaponPalette.Of("#76FF03", "#FF2BD6", "#FFEA00", "#651FFF") },
        new[] { WeaponPalette.Of("#FBC02D", "#8D8D8D", "#E53935", "#000000"), WeaponPalette.Of("#4B5320", "#6B6B5E", "#8E2B21", "#000000"), WeaponPalette.Of("#00E5FF", "#FF4081", "#FFEA00", "#1A1A1A") },
        new[] { WeaponPalette.Of("#26A69A", "#FFCA28", "#37474F", "#000000"), WeaponPalette.Of("#2B2B2B", "#4A4A4A", "#6B6B6B", "#000000"), WeaponPalette.Of("#AA00FF", "#C6FF00", "#FF6D00", "#00E5FF") },
        new[] { WeaponPalette.Of("#E53935", "#FFD600", "#212121", "#000000"), WeaponPalette.Of("#4E5B31", "#1E1F22", "#7D8471", "#000000"), WeaponPalette.Of("#FF4FC8", "#FFFF00", "#00E676", "#FFFF00") },
        new[] { WeaponPalette.Of("#FFB74D", "#212121", "#F44336", "#000000"), WeaponPalette.Of("#A8A48A", "#3E3E3E", "#C62828", "#000000"), WeaponPalette.Of("#76FF03", "#FF2BD6", "#00E5FF", "#FFEA00") },
        new[] { WeaponPalette.Of("#FFD600", "#212121", "#E53935", "#000000"), WeaponPalette.Of("#555B61", "#6B7A3A", "#2B2B2B", "#000000"), WeaponPalette.Of("#00E676", "#FF2BD6", "#FFEA00", "#651FFF") },
    };

    // after the palettes: static fields initialise in order
    static readonly ModelRecipe[,] Cache = BuildAll();

    static ModelRecipe[,] BuildAll()
    {
        var all = new ModelRecipe[WeaponKinds.All.Count, 3];
        foreach (WeaponType type in Enum.GetValues<WeaponType>())
            foreach (ModelLook look in Enum.GetValues<ModelLook>())
                all[(int)type, (int)look] = Build(type, look);
        return all;
    }

    static ModelRecipe Build(WeaponType type, ModelLook look)
    {
        var c = Palettes[(int)type][(int)look];
        bool crazy = look == ModelLook.Crazy;
        var b = new RecipeBuilder(TemplateName(type, look));
        switch (type)
        {
            case WeaponType.Bullet: Bullet(b, c, crazy); break;
            case WeaponType.ShotgunShell: Shell(b, c, crazy); break;
            case WeaponType.Shuriken: Shuriken(b, c, crazy); break;
            case WeaponType.Grenade: Grenade(b, c, crazy); break;
            case WeaponType.CherryBomb: CherryBomb(b, c, crazy); break;
            case WeaponType.Pistol: Pistol(b, c, crazy); break;
            case WeaponType.Landmine: Landmine(b, c, crazy); break;
            case WeaponType.Uzi: Uzi(b, c, crazy); break;
            case WeaponType.JerryCan: JerryCan(b, c, crazy); break;
            case WeaponType.C4: C4(b, c, crazy); break;
            case WeaponType.Nuke: Nuke(b, c, crazy); break;
        }
        return b.Build(type is WeaponType.Grenade or WeaponType.CherryBomb ? ColliderShape.Sphere : ColliderShape.Box);
    }

    // A round lying along z: casing, rim at the back, pointed tip at the front (about 0.036 long).
    // Drawn at 1.2 × a real round's proportions: smaller, the far rows at a level's start are specks.
    static void Bullet(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        const float k = 1.2f;
        float r = (crazy ? 0.008f : 0.006f) * k; // the crazy round is fat
        b.CylinderZ(r * 2, 0.018f * k, P(0, r, -0.004f * k), c.Main)
         .CylinderZ(r * 2 + 0.001f, 0.002f * k, P(0, r, -0.014f * k), c.Accent)
         .Add(Shape.Cone, new(r * 2, 0.011f * k, r * 2), P(0, r, 0.0105f * k), c.Second, new(90, 0, 0));
        if (crazy) b.CylinderZ(r * 2 + 0.001f, 0.003f * k, P(0, r, -0.004f * k), c.Stripe);
    }

    // A shell: long coloured hull and a brass head, lying along z (about 0.036 long).
    static void Shell(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        float head = crazy ? 0.021f : 0.017f;
        b.CylinderZ(0.016f, 0.026f, P(0, 0.008f, 0.005f), c.Main)
         .CylinderZ(head, 0.01f, P(0, head / 2, -0.013f), c.Second)
         .Cylinder(0.01f, 0.0015f, P(0, 0.008f, 0.0182f), c.Accent, new(90, 0, 0));
        if (crazy)
            b.CylinderZ(0.017f, 0.003f, P(0, 0.008f, 0.0f), c.Stripe)
             .CylinderZ(0.017f, 0.003f, P(0, 0.008f, 0.01f), c.Stripe);
    }

    // A four-point star lying flat, with short points between the long ones and a ring at the centre (about 0.05 across).
    static void Shuriken(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        float span = crazy ? 0.052f : 0.048f;
        b.Box(span, 0.003f, 0.011f, P(0, 0.0015f, 0), c.Main, new(0, 45, 0))
         .Box(span, 0.003f, 0.011f, P(0, 0.0015f, 0), c.Main, new(0, 135, 0))
         .Box(span * 0.62f, 0.0025f, 0.008f, P(0, 0.00125f, 0), c.Main, new(0, 0, 0))
         .Box(span * 0.62f, 0.0025f, 0.008f, P(0, 0.00125f, 0), c.Main, new(0, 90, 0))
         .Cylinder(0.016f, 0.004f, P(0, 0.002f, 0), c.Second)
         .Cylinder(0.006f, 0.0045f, P(0, 0.00225f, 0), c.Accent);
        if (crazy) b.Torus(0.03f, 0.003f, P(0, 0.003f, 0), c.Stripe);
    }

    // A ribbed egg with its fuse, lever and pull ring on top (about 0.06 tall).
    static void Grenade(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        float w = crazy ? 0.052f : 0.044f, h = crazy ? 0.046f : 0.05f; // crazy: squat and wide
        b.Sphere(w, h, w, P(0, h / 2, 0), c.Main)
         .Torus(w + 0.002f, 0.004f, P(0, h / 2, 0), crazy ? c.Stripe : c.Main)
         .Torus(w * 0.8f, 0.004f, P(0, h * 0.78f, 0), crazy ? c.Stripe : c.Main)
         .Cylinder(0.016f, 0.01f, P(0, h + 0.004f, 0), c.Second)
         .Box(0.006f, 0.026f, 0.008f, P(0.013f, h - 0.006f, 0), c.Second, new(0, 0, -18))
         .Torus(0.013f, 0.002f, P(-0.011f, h + 0.006f, 0), c.Accent, new(0, 0, 90));
    }

    // A round bomb with a short fuse and a spark (about 0.07 tall).
    static void CherryBomb(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        float d = 0.05f;
        b.Sphere(d, d, d, P(0, d / 2, 0), c.Main)
         .Cylinder(0.014f, 0.006f, P(0, d, 0), c.Second)
         .Cylinder(0.003f, 0.014f, P(0.002f, d + 0.009f, 0), c.Second, new(0, 0, -15))
         .Sphere(0.008f, 0.008f, 0.008f, P(0.004f, d + 0.017f, 0), c.Accent);
        if (crazy)
            b.Torus(d + 0.002f, 0.005f, P(0, d / 2, 0), c.Stripe, new(90, 0, 0))
             .Torus(d + 0.002f, 0.005f, P(0, d / 2, 0), c.Stripe, new(0, 0, 90));
    }

    // A handgun lying on its side: slide along z, grip angled back, trigger guard (about 0.1 long).
    static void Pistol(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        float barrel = crazy ? 0.016f : 0.008f; // crazy: a cartoon barrel
        b.Box(0.024f, 0.018f, 0.09f, P(0, 0.009f, -0.002f), c.Main)
         .CylinderZ(0.011f, barrel, P(0.004f, 0.009f, 0.043f + barrel / 2), c.Accent)
         .Box(0.046f, 0.016f, 0.022f, P(-0.03f, 0.008f, -0.03f), c.Second, new(0, -15, 0))
         .Torus(0.02f, 0.004f, P(-0.017f, 0.008f, -0.006f), c.Main)
         .Box(0.006f, 0.02f, 0.012f, P(0.006f, 0.01f, -0.04f), c.Second);
        if (crazy)
            b.Box(0.025f, 0.019f, 0.006f, P(0, 0.009f, 0.02f), c.Stripe)
             .Box(0.025f, 0.019f, 0.006f, P(0, 0.009f, 0.0f), c.Stripe);
    }

    // A flat disc with a raised cap, a pressure button and bolts (about 0.1 across).
    static void Landmine(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        b.Cylinder(0.095f, 0.02f, P(0, 0.01f, 0), c.Main)
         .Cylinder(0.052f, 0.008f, P(0, 0.024f, 0), c.Second)
         .Cylinder(crazy ? 0.03f : 0.018f, 0.006f, P(0, 0.031f, 0), c.Accent);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            b.Sphere(0.007f, 0.005f, 0.007f, P(0.036f * MathF.Cos(a), 0.021f, 0.036f * MathF.Sin(a)), c.Second);
        }
        if (crazy) b.Torus(0.08f, 0.004f, P(0, 0.021f, 0), c.Stripe).Torus(0.066f, 0.004f, P(0, 0.021f, 0), c.Main);
    }

    // A compact gun lying on its side: boxy body, magazine out of the grip, short stock (about 0.14 long).
    static void Uzi(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        float mag = crazy ? 0.07f : 0.055f;
        b.Box(0.03f, 0.02f, 0.09f, P(0, 0.01f, 0), c.Main)
         .CylinderZ(0.01f, 0.022f, P(0.005f, 0.01f, 0.056f), c.Accent)
         .Box(0.04f, 0.018f, 0.02f, P(-0.034f, 0.009f, -0.012f), c.Main)
         .Box(mag, 0.014f, 0.014f, P(-0.014f - mag / 2, 0.007f, 0.018f), c.Second)
         .Box(0.008f, 0.01f, 0.032f, P(0.006f, 0.006f, -0.059f), c.Accent)
         .Torus(0.018f, 0.004f, P(-0.02f, 0.009f, 0.004f), c.Main);
        if (crazy)
            b.Box(0.031f, 0.021f, 0.008f, P(0, 0.01f, 0.025f), c.Stripe)
             .Box(0.031f, 0.021f, 0.008f, P(0, 0.01f, -0.025f), c.Stripe);
    }

    // A standing fuel can: embossed cross on the sides, triple handle and spout on top (about 0.18 tall).
    static void JerryCan(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        float spout = crazy ? 0.03f : 0.02f;
        b.Box(0.12f, 0.16f, 0.06f, P(0, 0.08f, 0), c.Main)
         .Box(0.005f, 0.17f, 0.062f, P(-0.025f, 0.08f, 0), crazy ? c.Stripe : c.Main, new(0, 0, 34))
         .Box(0.005f, 0.17f, 0.062f, P(-0.025f, 0.08f, 0), crazy ? c.Stripe : c.Main, new(0, 0, -34))
         .Box(0.07f, 0.012f, 0.012f, P(-0.018f, 0.172f, 0), c.Second)
         .Box(0.008f, 0.014f, 0.012f, P(-0.05f, 0.165f, 0), c.Second)
         .Box(0.008f, 0.014f, 0.012f, P(0.014f, 0.165f, 0), c.Second)
         .Cylinder(spout, 0.016f, P(0.043f, 0.168f, 0), c.Accent)
         .Box(0.12f, 0.006f, 0.062f, P(0, 0.158f, 0), c.Main); // the lid seam: body colour so the can reads by it from above
    }

    // Three clay blocks taped together with a timer and wires on top (about 0.16 long).
    static void C4(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        for (int i = -1; i <= 1; i++) b.Box(0.05f, 0.03f, 0.16f, P(i * 0.052f, 0.015f, 0), c.Main);
        b.Box(0.158f, 0.034f, 0.012f, P(0, 0.017f, 0.05f), c.Second)
         .Box(0.158f, 0.034f, 0.012f, P(0, 0.017f, -0.05f), c.Second)
         .Box(0.055f, 0.012f, 0.038f, P(0, 0.036f, 0), c.Second)
         .Box(0.036f, 0.003f, 0.016f, P(0, 0.0435f, 0.004f), c.Accent)
         .CylinderZ(0.004f, 0.06f, P(0.03f, 0.034f, -0.02f), c.Accent)
         .CylinderZ(0.004f, 0.06f, P(-0.03f, 0.034f, -0.02f), crazy ? c.Stripe : Engine.Color4.Hex("#1E88E5"));
        if (crazy) b.Box(0.158f, 0.032f, 0.01f, P(0, 0.016f, 0), c.Stripe);
    }

    // A fat bomb lying along z: rounded body, hazard band, tail cone and cross fins (about 0.25 long).
    static void Nuke(RecipeBuilder b, WeaponPalette c, bool crazy)
    {
        float fin = crazy ? 0.14f : 0.1f, y = MathF.Max(0.05f, fin / 2);
        b.Capsule(0.1f, 0.2f, P(0, y, 0.0f), c.Main, new(90, 0, 0))
         .CylinderZ(0.102f, 0.025f, P(0, y, 0.03f), c.Second)
         .Sphere(0.03f, 0.03f, 0.03f, P(0, y, 0.092f), c.Accent)
         .Add(Shape.Cone, new(0.08f, 0.05f, 0.08f), P(0, y, -0.115f), c.Second, new(-90, 0, 0))
         .Box(0.004f, fin, 0.04f, P(0, y, -0.125f), c.Main)
         .Box(fin, 0.004f, 0.04f, P(0, y, -0.125f), c.Main);
        if (crazy)
            b.CylinderZ(0.102f, 0.012f, P(0, y, -0.02f), c.Stripe)
             .CylinderZ(0.102f, 0.012f, P(0, y, -0.05f), c.Stripe);
    }
}
