/*
 * Guards against items too small to make out by measuring them on screen at the camera a level
 * starts with. The test starts a game per saved level, runs it to the home screen, and hands its
 * camera to VisibleItemSizes, which projects the mesh bounds of the live SuckableItem instances.
 * The size is that of a screen box around all of an item's meshes, so it is an upper estimate of
 * the visible shape.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Sinkhole.Game.Tests.Levels;

public class ItemScreenSizeTests(ITestOutputHelper output)
{
    const float MinPixels = 10f;

    /// <summary>On-screen size (the longer side of the projected bounds, in pixels) of every swallowable item in view.</summary>
    internal static List<(string Name, float Pixels)> VisibleItemSizes(Camera camera)
    {
        var sizes = new List<(string, float)>();
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var item in SuckableItem.Instances)
        {
            if (!item.SceneObject.ActiveInHierarchy) continue;
            // Inverted limits, so the first projected corner sets all four.
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            bool any = false;
            foreach (var r in item.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
                var m = r.Transform.LocalToWorld;
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of i pick min or max per axis, which covers the eight
                    // corners: i = 5 (binary 101) gives max X, min Y, max Z.
                    var local = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                        (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                    var s = camera.WorldToScreen(Vector3.Transform(local, m));
                    // Corners at or behind the camera plane have no usable screen position and
                    // would distort the box.
                    if (s.Z <= 0) continue;
                    any = true;
                    minX = Math.Min(minX, s.X); maxX = Math.Max(maxX, s.X); minY = Math.Min(minY, s.Y); maxY = Math.Max(maxY, s.Y);
                }
            }
            if (!any) continue;
            float cx = (minX + maxX) / 2, cy = (minY + maxY) / 2;
            // In view means the box's centre is on screen, so an item cut by the edge counts only
            // while its centre is inside.
            if (cx < 0 || cy < 0 || cx > camera.PixelWidth || cy > camera.PixelHeight) continue;
            sizes.Add((item.SceneObject.Name, Math.Max(maxX - minX, maxY - minY)));
        }
        return sizes;
    }

    // saved levels 0 (the tutorial) to 13 play every pattern of the standard set and the bonus pattern
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int l = 0; l <= 13; l++) d.Add(l);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_a_levels_start_camera_every_swallowable_item_in_view_is_at_least_10_pixels_across(int level)
    {
        // Level 0 is reached through the launch option, the others through a save value.
        using var t = level == 0 ? new GameTestHost("--tutorial") : new GameTestHost(() => SaveManager.SaveInt("level", level));
        Assert.True(t.RunToHomeScreen());
        t.Host.RunFrames(2);
        var camera = t.Gm!.cam!.camera!;
        // A pixel limit means something only at a known screen size, so that size is pinned first.
        Assert.Equal((540, 960), (camera.PixelWidth, camera.PixelHeight));
        var sizes = VisibleItemSizes(camera);
        // With no items in view, the size check would pass without testing anything.
        Assert.NotEmpty(sizes);
        var small = sizes.Where(s => s.Pixels < MinPixels).OrderBy(s => s.Pixels).ToList();
        output.WriteLine($"level {level}: {sizes.Count} items in view, smallest {sizes.Min(s => s.Pixels):0.0} px");
        Assert.True(small.Count == 0, $"level {level}: {small.Count} of {sizes.Count} items under {MinPixels} px: "
            + string.Join(", ", small.GroupBy(s => s.Name).Select(g => $"{g.Key} x{g.Count()} ({g.Min(s => s.Pixels):0.0} px)")));
    }
}
