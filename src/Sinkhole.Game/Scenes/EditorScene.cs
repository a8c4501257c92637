/*
 * Builds the level editor's object tree in one pass and gives its LevelEditor component the
 * references it works through. Build makes the light, camera, ground and field markings, then
 * creates the LevelEditor and fills in its camera, item root, selection marker, library, session
 * and options. BuildUi follows with the text fields, the palette and the tool buttons. The tree
 * hangs from a root that stays inactive until the wiring is done and verified; from then on,
 * clicks reach the editor through the handlers attached here.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Levels;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Scenes;

/// <summary>
/// The level editor's scene: the play field seen from above with its edges and the hole's start marked, the
/// palette down the left, the name field and the readout at the top and the tools along the bottom.
/// </summary>
public static class EditorScene
{
    public const string Name = "Editor";

    static readonly Color4 Bar = new(0.08f, 0.1f, 0.16f, 0.85f), Tool = Color4.Hex("#2B3A67"), Edge = Color4.Hex("#FFF8EC"), StartMark = Color4.Hex("#E8553E");

    /// <summary>
    /// Reads PublisherServices and LaunchOptions from the loop's services, so both must be
    /// installed before this scene loads; GameApp.Install does that before it registers the scene.
    /// </summary>
    public static void Build(Scene scene)
    {
        PersistentManagers.Ensure();
        var loop = Runtime.Loop;
        ModelBuilder.For(loop);
        var root = new SceneObject("EditorScene");
        root.SetActive(false);

        var light = RenderSettings.Current;
        light.SetLightRotation(new Vector3(50f, -30f, 0f));
        light.LightColor = new Color4(1f, 0.96f, 0.88f);
        light.AmbientColor = new Color4(0.52f, 0.56f, 0.68f);
        light.FogEnabled = false;

        var camObj = new SceneObject("EditorCamera", root.Transform);
        // a little to the left and higher, so the whole field shows right of the palette and under the top bar
        camObj.Transform.LocalPosition = new Vector3(-0.42f, 5.5f, -0.75f);
        // The pitch stops 10 degrees short of straight down, so from height 5.5 the view's centre
        // meets the ground about 0.97 along z from the point below the camera. The z offset of
        // -0.75 takes back most of that; change height, pitch and offset together.
        camObj.Transform.LocalEulerAngles = new Vector3(80f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Near = 0.05f;
        cam.Far = 40f;
        cam.BackgroundColor = new Color4(0.62f, 0.82f, 0.98f);
        cam.IsMain = true;

        var ground = new SceneObject("Ground", root.Transform);
        var g = ground.AddComponent<GroundRenderer>();
        g.Size = WorldSetup.GroundSize * 1.6f;
        g.Material = new Material("Editor ground", new Color4(0.45f, 0.8f, 0.38f));
        g.PitDepth = 0.1f;
        // the field's edges and the hole's start, where nothing may stand
        var half = LevelContentCheck.FieldHalfSize;
        var edge = new Material("Field edge", Edge);
        // Each pair is a strip's centre and full size. The two strips along x are longer by 0.02,
        // one strip's width, which closes the corners: with half.X = 1 they span -1.01 to 1.01.
        // The centre height is half the thickness, so the strips rest on the ground.
        foreach (var (at, size) in new[]
        {
            (new Vector3(0, 0.005f, half.Y), new Vector3(half.X * 2 + 0.02f, 0.01f, 0.02f)),
            (new Vector3(0, 0.005f, -half.Y), new Vector3(half.X * 2 + 0.02f, 0.01f, 0.02f)),
            (new Vector3(half.X, 0.005f, 0), new Vector3(0.02f, 0.01f, half.Y * 2)),
            (new Vector3(-half.X, 0.005f, 0), new Vector3(0.02f, 0.01f, half.Y * 2)),
        })
        {
            var o = new SceneObject("Edge", ground.Transform);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = size;
            o.AddComponent<MeshRenderer>().Set(Meshes.Box(), edge);
        }
        var start = new SceneObject("HoleStart", ground.Transform);
        start.Transform.LocalPosition = new Vector3(0, 0.003f, 0);
        // Scale is a full width, so the radius is doubled: a clear radius of 0.3 gives a disc 0.6
        // across.
        start.Transform.LocalScale = new Vector3(LevelContentCheck.StartClearRadius * 2, 0.004f, LevelContentCheck.StartClearRadius * 2);
        start.AddComponent<MeshRenderer>().Set(Meshes.Cylinder(), new Material("Hole start", StartMark with { A = 0.5f }));

        var editorObj = new SceneObject("LevelEditor", root.Transform);
        var editor = editorObj.AddComponent<LevelEditor>();
        editor.cam = cam;
        editor.itemsRoot = new SceneObject("Items", root.Transform).Transform;
        var marker = new SceneObject("Selection", root.Transform);
        marker.Transform.LocalScale = new Vector3(0.16f, 0.006f, 0.16f);
        marker.AddComponent<MeshRenderer>().Set(Meshes.Cylinder(), new Material("Selection", new Color4(1f, 0.85f, 0.2f)));
        marker.SetActive(false);
        editor.selectionMarker = marker;
        string dataDir = loop.Services.Get<PublisherServices>().DataDir;
        editor.library = new CustomLevelLibrary(dataDir);
        editor.session = loop.Services.Ensure<EditorSession>();
        editor.options = loop.Services.Get<LaunchOptions>();

        BuildUi(root, editor);
        // Has to follow BuildUi, which sets the last of the editor's references, and precede
        // activation, so that a gap shows up before the editor runs.
        Composition.Verify(Name, root);
        root.SetActive(true);
    }

    static void BuildUi(SceneObject root, LevelEditor editor)
    {
        var canvas = Canvas(root, "EditorCanvas", 10);

        // top: the name field, the readout and the last message
        var top = Card(canvas, "TopBar", Top, new Vector2(0, -10), new Vector2(1060, 300), Bar, 28f);
        Localize(Label(top.SceneObject, "NameCaption", "NAME", TopLeft, new Vector2(30, -60), new Vector2(200, 50), 32f, new Color4(1, 1, 1, 0.7f)), "EditorName");
        var nameBox = Card(top.SceneObject, "NameField", Top, new Vector2(110, -20), new Vector2(780, 80), new Color4(1, 1, 1, 0.12f), 20f);
        var nameButton = nameBox.SceneObject.AddComponent<UiButton>();
        nameButton.TargetGraphic = nameBox;
        nameButton.Clicked += editor.FocusName;
        editor.nameText = Label(nameBox.SceneObject, "Text", "", Center, Vector2.Zero, new Vector2(720, 70), 44f);
        editor.nameBack = nameBox;
        editor.readoutText = Label(top.SceneObject, "Readout", "", Top, new Vector2(0, -130), new Vector2(1020, 60), 38f);
        editor.statusText = Label(top.SceneObject, "Status", "", Top, new Vector2(0, -210), new Vector2(1020, 110), 30f, new Color4(1f, 0.85f, 0.6f), bold: false);
        editor.statusText.Wrap = true;

        // left: the palette (scrolls)
        var view = Rect(canvas, "Palette", Left, new Vector2(10, -40), new Vector2(250, 1300), new Vector2(0f, 0.5f));
        var viewImg = view.AddComponent<UiImage>();
        viewImg.Color = Bar;
        viewImg.CornerRadius = 24f;
        viewImg.RaycastTarget = true;
        var strip = view.AddComponent<UiScrollStrip>();
        strip.Vertical = true;
        var content = new SceneObject("Content", view.Transform);
        var cr = content.AddComponent<UiRect>();
        // Both anchors lie on the view's top edge and span its width, so a SizeDelta x of 0 means
        // full width, and the top pivot makes the content grow downward.
        cr.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        cr.Pivot = new Vector2(0.5f, 1);
        const float row = 76f;
        // The extra 20 is a margin of 10 above and below the rows. 16 entries need 1236 and fit
        // the 1300 high view; 17 need 1312 and have to scroll.
        cr.SizeDelta = new Vector2(0, PaletteEntry.All.Count * row + 20);
        strip.Content = cr;
        for (int i = 0; i < PaletteEntry.All.Count; i++)
        {
            // Declared inside the loop so each click handler captures its own entry; a handler
            // that used i would see its final value, Count.
            var entry = PaletteEntry.All[i];
            var b = Button(content, "Entry " + entry.Name, entry.Name, TopLeft, new Vector2(125, -(10 + row * i + row / 2)), new Vector2(230, row - 8),
                CategoryColor(entry.Category), () => editor.Select(entry), 26f);
            // The offsets above are row centres (-48, -124 and so on), so the pivot must be the
            // button's middle, or the button would sit off its row.
            b.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f);
            editor.paletteButtons.Add((entry, b.SceneObject.GetComponent<UiImage>()!));
        }

        // bottom: the tools
        var bottom = Card(canvas, "Tools", Bottom, new Vector2(0, 10), new Vector2(1060, 150), Bar, 28f);
        (string key, string text, Action act)[] tools =
        {
            ("EditorScatter", "SCATTER", editor.ToggleScatter), ("EditorSnap", "SNAP", editor.ToggleSnap),
            ("EditorUndo", "UNDO", () => editor.Document.Undo()), ("EditorRedo", "REDO", () => editor.Document.Redo()),
            ("EditorSave", "SAVE", () => editor.Save()), ("EditorPlay", "PLAY", editor.PlayNow),
        };
        // Undo and redo look up editor.Document at each click, not here, where the editor is still
        // inactive.
        for (int i = 0; i < tools.Length; i++)
        {
            var (key, text, act) = tools[i];
            // Six buttons at a step of 176 run from -440 to 440, centred on the bar, with gaps of
            // 12 between them.
            var b = Button(bottom.SceneObject, "Tool " + text, "", Center, new Vector2(-440 + 176 * i, 0), new Vector2(164, 110), i == 5 ? Green : Tool, act, 30f);
            Localize(FillLabel(b.SceneObject, "Label", text, 30f), key);
            // Indexes 0, 1 and 5 stand for scatter, snap and play, so reordering the tools array
            // means changing these checks too.
            if (i == 0) editor.scatterButton = b.SceneObject.GetComponent<UiImage>();
            if (i == 1) editor.snapButton = b.SceneObject.GetComponent<UiImage>();
        }
    }

    static Color4 CategoryColor(EditorCategory c) => c switch
    {
        EditorCategory.Weapon => Color4.Hex("#B23A48"),
        EditorCategory.Prop => Color4.Hex("#3B6E8F"),
        _ => Color4.Hex("#B8860B"),
    };
}
