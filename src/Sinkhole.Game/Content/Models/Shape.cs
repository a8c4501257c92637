namespace Sinkhole.Game.Content.Models;

/// <summary>
/// Primitive shapes a model is built from. Sizes are full extents of the part before rotation:
/// box = edge lengths; sphere = diameters per axis; cylinder, capsule and cone = diameters in x and z and
/// height along local y (the cone's apex points up +y); torus = outer diameters in x and z, lying in the
/// local xz plane, with y the thickness of the tube.
/// </summary>
public enum Shape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Torus,
}
