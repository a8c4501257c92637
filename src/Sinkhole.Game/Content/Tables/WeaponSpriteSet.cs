using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// A weapon icon sprite set: eleven icons indexed by <see cref="WeaponType"/>, rendered at start-up from the
/// weapon models in one look.
/// </summary>
/// <param name="Name">Resource path of the set.</param>
/// <param name="Look">The model look its icons are rendered from.</param>
public sealed record WeaponSpriteSet(string Name, ModelLook Look)
{
    /// <summary>Number of icons in a set.</summary>
    public int Count => WeaponKinds.All.Count;

    /// <summary>The model icon <paramref name="index"/> is rendered from.</summary>
    public ModelRecipe IconModel(int index) => WeaponModels.Get((WeaponType)Math.Clamp(index, 0, Count - 1), Look);
}
