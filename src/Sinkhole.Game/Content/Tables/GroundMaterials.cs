using Sinkhole.Engine;

namespace Sinkhole.Game.Content.Tables;

/// <summary>The ground materials, chosen per level (level n uses entry n − 1; later levels and bonus levels as the level manager picks).</summary>
public static class GroundMaterials
{
    /// <summary>All ground materials, in level order.</summary>
    public static readonly IReadOnlyList<GroundMaterial> groundMaterials = new[]
    {
        Make("Meadow", "#7CCF5B", "#5DAE40"),
        Make("Sand", "#F2D28B", "#D9B56A"),
        Make("Mint", "#8EE3C8", "#68C7A8"),
        Make("Lavender", "#C7B5F2", "#A793D9"),
        Make("Peach", "#FFC09F", "#E89F7C"),
        Make("Sky", "#9AD4F5", "#74B6DD"),
        Make("Lemon", "#F5E663", "#D8C845"),
        Make("Coral", "#F7A1B5", "#DD8097"),
    };

    static GroundMaterial Make(string name, string color, string edge) => new(name, Color4.Hex(color), Color4.Hex(edge));
}
