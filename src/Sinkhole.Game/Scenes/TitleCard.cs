using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Scenes;

/// <summary>
/// The card shown while a level loads: sky, a green field with the hole in it, weapons tumbling in and the
/// title. The weapons take the toy-look icons when the card shows (the level set-up makes them).
/// </summary>
public sealed class TitleCard : Component
{
    public static readonly Color4 Sky = Color4.Hex("#5AA9E6"), SkyGlow = Color4.Hex("#BFE6FF"), Field = Color4.Hex("#7ED957"),
        FieldEdge = Color4.Hex("#5DBB3A"), Pit = Color4.Hex("#1B1530"), PitWall = Color4.Hex("#2E2447"), Rim = Color4.Hex("#FFD23F");

    // weapon kind, place and turn of each tumbling weapon (canvas units from the centre)
    static readonly (int Kind, Vector2 At, float Size, float Turn)[] Weapons =
    {
        (3, new(-300, -40), 170, -25), (5, new(290, -10), 180, 30), (1, new(-120, 60), 120, 70),
        (9, new(150, 130), 140, -50), (0, new(20, -150), 110, 15), (4, new(-330, -460), 150, 10), (8, new(330, -470), 170, -15),
    };

    /// <summary>The weapon images (filled when shown).</summary>
    public List<UiImage> weapons = new();

    SpriteSet? _icons;

    /// <summary>Builds the card's art under <paramref name="card"/> (a rect filling the screen).</summary>
    public static TitleCard Build(SceneObject card)
    {
        var back = card.AddComponent<UiImage>();
        back.Color = Sky;
        back.RaycastTarget = true;
        Image(card, "SkyGlow", Center, new Vector2(0, 420), new Vector2(1500, 900), new Color4(SkyGlow.R, SkyGlow.G, SkyGlow.B, 0.55f), UiArt.Glow);

        // the field: a broad rounded slab with a darker lip, the hole a little below the middle
        var lip = Image(card, "FieldEdge", Center, new Vector2(0, -480), new Vector2(1400, 1200), FieldEdge);
        lip.CornerRadius = 160f;
        var field = Image(card, "Field", Center, new Vector2(0, -500), new Vector2(1400, 1200), Field);
        field.CornerRadius = 160f;
        Image(card, "Rim", Center, new Vector2(0, -300), new Vector2(600, 270), Rim, UiArt.Circle);
        Image(card, "Pit", Center, new Vector2(0, -300), new Vector2(540, 230), Pit, UiArt.Circle);
        Image(card, "PitWall", Center, new Vector2(0, -332), new Vector2(470, 150), PitWall, UiArt.Circle);

        var images = new List<UiImage>();
        foreach (var (kind, at, size, turn) in Weapons)
        {
            var img = Image(card, "Weapon_" + kind, Center, at + new Vector2(0, -140), new Vector2(size), Color4.White);
            img.PreserveAspect = true;
            img.SceneObject.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
            img.SceneObject.SetActive(false);
            images.Add(img);
        }

        var title = Label(card, "Title", "SINKHOLE\nSIEGE", Center, new Vector2(0, 470), new Vector2(1000, 380), 150f);
        title.ShadowColor = new Color4(0.1f, 0.2f, 0.45f, 0.45f);
        title.ShadowOffset = new Vector2(0, -10);
        title.LineSpacing = 0.9f;
        title.SceneObject.AddComponent<FixedText>().reason = "the game's name";
        // added last and with its images: in a live scene it is enabled at once
        var tc = new TitleCard { weapons = images };
        card.AddComponent(tc);
        return tc;
    }

    /// <summary>Above everything a game scene draws, as its own transition screen is.</summary>
    public const int LoadingSortOrder = 90;

    /// <summary>The card alone on a canvas: the scene a reload passes through.</summary>
    public static TitleCard BuildLoadingScreen()
    {
        var canvas = Engine.UI.Canvas.Create("LoadingCanvas", LoadingSortOrder).SceneObject;
        return Build(Fill(canvas, "TitleCard"));
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _icons ??= Runtime.Resources.Load<SpriteSet>(WeaponSpriteSets.Default.Name);
        for (int i = 0; i < weapons.Count; i++)
        {
            var sprite = _icons?[Weapons[i].Kind];
            weapons[i].Sprite = sprite;
            weapons[i].SceneObject.SetActive(sprite != null);
        }
    }

    /// <inheritdoc />
    protected override void OnReleased()
    {
        if (_icons == null) return;
        _icons = null;
        Runtime.Resources.Release(WeaponSpriteSets.Default.Name);
    }
}
