using Sinkhole.Engine;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Levels;

/// <summary>
/// A weapon skin that builds its primitives the first time it is shown: most weapons never show two of their
/// three looks, and a full field would otherwise build them all at every reload.
/// </summary>
public sealed class LazyModel : Component
{
    /// <summary>The recipe to build.</summary>
    public ModelRecipe? recipe;
    /// <summary>The weapon kind whose shared materials the parts use.</summary>
    public WeaponType kind;
    /// <summary>The builder that owns the shared materials.</summary>
    public ModelBuilder? builder;

    /// <summary>True once the parts exist.</summary>
    public bool IsBuilt { get; private set; }

    protected override void OnCreated() => Build();

    /// <summary>Builds the parts now (once).</summary>
    public void Build()
    {
        if (IsBuilt || recipe == null || builder == null) return;
        IsBuilt = true;
        builder.AddParts(recipe, SceneObject, kind);
    }
}
