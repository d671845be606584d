/*
 * Builds the gallery's looks in code: the floor grid, six skies, four effect objects, the mode
 * button and the settings panels. Build creates the shared objects first and then hands them to
 * two controllers, which hold the same grid and star field. The grid, the effects and the three
 * panels start hidden. SettingsPanel returns a view with its controls assigned, while the buttons
 * get empty click actions here. The remaining helpers make one piece each, and AutoRotate keeps
 * the mesh rings turning.
 */
using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>The gallery's six backgrounds with their skies, the mode button and the look settings panel.</summary>
public static class GalleryLooks
{
    /// <summary>The backend's program for the gallery's floor grid.</summary>
    public const string GridShader = "GalleryGrid";

    /// <summary>The loading dots' colour in each mode.</summary>
    public static readonly Color[] LoaderColours =
    [
        new(0.55f, 0.9f, 1f, 1f), new(0.5f, 0.75f, 1f, 1f), new(0.4f, 1f, 0.8f, 1f),
        new(1f, 0.6f, 0.9f, 1f), new(1f, 0.8f, 0.4f, 1f), new(0.8f, 0.6f, 1f, 1f),
    ];

    /// <summary>
    /// Laid out by SettingsPanel in rows of four. Eight fill the two rows for which the colour
    /// panel is sized; a third row would start 132 below the top of a panel 140 high.
    /// </summary>
    private static readonly Color[] Swatches =
    [
        new(0f, 0f, 26 / 255f, 1f), new(0.05f, 0.05f, 0.05f, 1f), new(0.1f, 0.02f, 0.2f, 1f), new(0f, 0.15f, 0.2f, 1f),
        new(68 / 255f, 106 / 255f, 137 / 255f, 1f), new(26 / 255f, 88 / 255f, 180 / 255f, 1f), new(0.9f, 0.4f, 0.6f, 1f), new(0.95f, 0.85f, 0.4f, 1f),
    ];

    public static void Build(Engine engine, Transform root, GalleriesManager galleries, Transform display)
    {
        var looks = new SceneObject(engine, "GalleryLooks", root);
        var grid = GridPlane(engine, looks.Transform);
        var simple = GridMaterial(false);
        var hex = GridMaterial(true);
        // The grid starts with the plain lines, and both materials go to the mode controller,
        // which needs them to change the pattern.
        grid.GetComponent<MeshRenderer>()!.Material = simple;
        grid.SetActive(false);
        // The star field is the object above the effect. It is null when the scene has none, and
        // both controllers then receive null.
        var stars = engine.FindObjectOfType<InfiniteStarfieldEffect>()?.Transform.Parent?.SceneObject;

        var modes = looks.AddComponent<GalleryModeSwitchController>();
        modes.galleriesManager = galleries;
        modes.GridPlane = grid;
        modes.StartField = stars;
        modes.SimpleLineMaterial = simple;
        modes.HexGridMaterial = hex;
        // Skies take the bottom colour first and the top colour second.
        modes.movingLineSkybox = Sky(new(0.01f, 0.03f, 0.09f, 1f), new(0.05f, 0.1f, 0.25f, 1f));
        modes.SimpleLineGradientSkybox = Sky(new(0f, 0.04f, 0.12f, 1f), new(0.02f, 0.12f, 0.28f, 1f));
        modes.HexGradientSkybox = Sky(new(0.02f, 0.02f, 0.1f, 1f), new(0.1f, 0.05f, 0.25f, 1f));
        modes.FxMeshSkybox01 = Sky(new(0.06f, 0.01f, 0.1f, 1f), new(0.2f, 0.04f, 0.22f, 1f));
        modes.FxMeshSkybox02 = Sky(new(0.01f, 0.06f, 0.06f, 1f), new(0.04f, 0.2f, 0.18f, 1f));
        modes.FxMeshSkybox03 = Sky(new(0.08f, 0.04f, 0.01f, 1f), new(0.25f, 0.12f, 0.03f, 1f));
        modes.movingLineParticle = MovingLines(engine, looks.Transform);
        modes.FxMesh01 = MeshEffect(engine, looks.Transform, "FxMesh01", PrimitiveType.Sphere, new Color(0.9f, 0.3f, 0.8f, 0.5f));
        modes.FxMesh02 = MeshEffect(engine, looks.Transform, "FxMesh02", PrimitiveType.HexagonalPrism, new Color(0.2f, 0.9f, 0.8f, 0.5f));
        modes.FxMesh03 = MeshEffect(engine, looks.Transform, "FxMesh03", PrimitiveType.Cube, new Color(1f, 0.6f, 0.2f, 0.5f));
        // Taken from the loader that already exists in the scene, so that loader must be built
        // before this runs; otherwise the field is null.
        modes.loaderColorSwitcher = engine.FindObjectOfType<GalleryLoaderActivator>()?.loader?.GetComponent<LoaderColorSwitcher>();
        // The click action given here is empty; the button's reference goes to the controller.
        modes.ChangeModeButton = GalleryWorld.TextButton(engine, display, "ChangeModeButton", new(0f, 0f), new(16, 16), new(96, 36), "Mode", () => { });

        // The panel must exist before the next steps, which join its mode event to the controller
        // and give the view to the settings.
        var view = SettingsPanel(engine, display);
        // The panel's own mode button does what the display's does.
        view.OnModeChange += modes.ChangeModeIndex;
        var settings = looks.AddComponent<GallerySettingsController>();
        settings.view = view;
        settings.galleriesManager = galleries;
        // The same grid and star objects as in the mode controller, so a change by either
        // controller shows in both.
        settings.GridPlane = grid;
        settings.StartField = stars;
    }

    private static Material Sky(Color bottom, Color top)
    {
        // Unlit, so scene lights don't tint the sky; the bottom colour also serves as the
        // material's base colour.
        var sky = new Material(bottom) { Lit = false };
        sky.SetColor(Skybox.TintProperty, bottom);
        sky.SetColor(Skybox.SecondTintProperty, top);
        sky.SetFloat(Skybox.BlendProperty, 0.5f);
        sky.SetFloat(Skybox.ExposureProperty, 0.5f);
        return sky;
    }

    /// <summary>A floor under the corridor.</summary>
    private static SceneObject GridPlane(Engine engine, Transform parent)
    {
        var plane = Primitives.CreateObject(engine, PrimitiveType.Plane, "GridPlane");
        // The parent is set before the position and scale, so those values count from the looks
        // object.
        plane.Transform.SetParent(parent, false);
        // The floor lies 12 below the looks object's origin and is centred 200 ahead of it.
        plane.Transform.LocalPosition = new Vector3(0, -12, 200);
        plane.Transform.LocalScale = new Vector3(60, 1, 60);
        return plane;
    }

    /// <summary>
    /// Lines on a dark base drawn by the grid program, which reads the look settings' seven properties; the hex kind
    /// offsets every other row of cells.
    /// </summary>
    private static Material GridMaterial(bool hex)
    {
        var material = new Material(Color.white) { Lit = false, Shader = GridShader };
        // Starts from the default look settings, so the floor is drawn properly before the user
        // changes a slider.
        GallerySettingsController.ApplyGrid(material, GallerySettingsData.defaultData);
        // The pattern is a number on the material, so both kinds share one program and differ in
        // this value alone.
        material.SetFloat("_Hex", hex ? 1f : 0f);
        return material;
    }

    private static SceneObject MovingLines(Engine engine, Transform parent)
    {
        var o = new SceneObject(engine, "MovingLines", parent);
        o.Transform.LocalPosition = new Vector3(0, 0, 300);
        // At 40 particles a second, each living 8 seconds, about 320 are alive once the effect has
        // run up. Speed 30 carries each 240 units in that time.
        var ps = o.AddComponent<ParticleSystem>();
        ps.Material = new Material(new Color(0.5f, 0.8f, 1f, 0.8f)) { Lit = false };
        (ps.EmissionRate, ps.StartLifetime, ps.StartSpeed, ps.StartSize, ps.ShapeRadius, ps.ShapeAngle) = (40f, 8f, 30f, 0.6f, 60f, 10f);
        // Half a turn about the x axis points the emitter's forward direction back along the
        // corridor, from its place 300 ahead.
        o.Transform.LocalRotation = Rotations.Euler(180, 0, 0);
        o.SetActive(false);
        return o;
    }

    /// <summary>A slow ring of shapes far behind the posts.</summary>
    private static SceneObject MeshEffect(Engine engine, Transform parent, string name, PrimitiveType shape, Color colour)
    {
        var o = new SceneObject(engine, name, parent);
        o.Transform.LocalPosition = new Vector3(0, 0, 260);
        // Twelve pieces 30 degrees apart close the ring; changing the count means changing the
        // angle step with it.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            var piece = Primitives.CreateObject(engine, shape, name + "Piece" + i);
            piece.Transform.SetParent(o.Transform, false);
            // The pieces sit on a circle of radius 60 facing down the corridor: piece 0 at (60,
            // 0), piece 3 at (0, 60).
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 60, MathF.Sin(a) * 60, 0);
            piece.Transform.LocalScale = new Vector3(8, 8, 8);
            piece.GetComponent<MeshRenderer>()!.Material = new Material(colour) { Lit = false };
        }
        // The rotation sits on the holder, so the ring turns as a whole and the pieces need no
        // code of their own.
        o.AddComponent<AutoRotate>();
        o.SetActive(false);
        return o;
    }

    private static GallerySettingsView SettingsPanel(Engine engine, Transform display)
    {
        var holder = new SceneObject(engine, "GallerySettings", display);
        var view = holder.AddComponent<GallerySettingsView>();
        view.settingsButton = GalleryWorld.TextButton(engine, display, "SettingsButton", new(0f, 0f), new(120, 16), new(96, 36), "Look", () => { });

        var main = Panel(engine, display, "MainPanel", new(280, 250));
        view.mainPanel.transform = main;
        var toggleRect = Rect(engine, "StartFieldToggle", main.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -16), new(240, 36));
        toggleRect.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.45f, 0.95f);
        var toggle = toggleRect.SceneObject.AddComponent<Toggle>();
        var check = Rect(engine, "Checkmark", toggleRect.Transform, new(1f, 0.5f), new(1f, 0.5f), new(-10, 0), new(18, 18)).SceneObject.AddComponent<Image>();
        check.Color = new Color(0.4f, 0.9f, 0.6f, 1f);
        // The mark lies over the toggle and must not catch the taps meant for it.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        // Sets the starting state without raising the change event, so building the panel doesn't
        // act like a user's tap.
        toggle.SetIsOnWithoutNotify(true);
        Caption(engine, toggleRect.Transform, "Star field");
        view.mainPanel.StartFieldToggle = toggle;
        // Rows step down by 44 and the buttons are 36 high, which leaves 8 between them. A new row
        // needs the same step and a taller panel.
        view.mainPanel.BackGroundColorButton = Row(engine, main.Transform, "BackGroundColorButton", -60, "Background colour");
        view.mainPanel.GridSettingsButton = Row(engine, main.Transform, "GridSettingsButton", -104, "Grid");
        view.mainPanel.SwitchModeButton = Row(engine, main.Transform, "SwitchModeButton", -148, "Mode");
        view.mainPanel.CloseButton = Row(engine, main.Transform, "CloseButton", -192, "Close");

        var colours = Panel(engine, display, "ColorPanel", new(280, 140));
        view.colorPanel.transform = colours;
        var swatches = new List<GallerySettingsView.ColorButton>();
        for (int i = 0; i < Swatches.Length; i++)
        {
            // The column is i % 4 and the row i / 4: swatch 5 is column 1, row 1, and lands at
            // (82, -76).
            var r = Rect(engine, "Swatch" + i, colours.Transform, new(0f, 1f), new(0f, 1f), new(20 + (i % 4) * 62, -20 - (i / 4) * 56), new(52, 46));
            r.SceneObject.AddComponent<Image>().Color = Color.white;
            // The colour piece is 8 smaller than its white backing both ways, so a border of 4
            // shows around it.
            var swatch = Rect(engine, "Colour", r.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(44, 38));
            swatch.SceneObject.AddComponent<Image>().Color = Swatches[i];
            // The button sits on the white backing, with the colour on its child. The array keeps
            // the order of Swatches.
            swatches.Add(new GallerySettingsView.ColorButton { button = r.SceneObject.AddComponent<Button>() });
        }
        view.colorPanel.ColorButtons = swatches.ToArray();

        var grid = Panel(engine, display, "GridPanel", new(280, 400));
        view.gridPanel.transform = grid;
        view.gridPanel.BaseColorButton = Row(engine, grid.Transform, "BaseColorButton", -16, "Base colour");
        view.gridPanel.LineColorButton = Row(engine, grid.Transform, "LineColorButton", -58, "Line colour");
        view.gridPanel.HighlightColorButton = Row(engine, grid.Transform, "HighlightColorButton", -100, "Highlight colour");
        view.gridPanel.LineThicknessSlider = SettingSlider(engine, grid.Transform, "LineThicknessSlider", -150, "Line thickness", 0.01f, 1f);
        // The two numbers at the end are the slider's limits, in the units of the setting itself.
        view.gridPanel.GridSpacingSlider = SettingSlider(engine, grid.Transform, "GridSpacingSlider", -196, "Spacing", 10f, 300f);
        view.gridPanel.MinDistanceSlider = SettingSlider(engine, grid.Transform, "MinDistanceSlider", -242, "Fade from", 100f, 3000f);
        view.gridPanel.MaxDistanceSlider = SettingSlider(engine, grid.Transform, "MaxDistanceSlider", -288, "Fade to", 100f, 5000f);
        view.gridPanel.BackButton = Row(engine, grid.Transform, "BackButton", -346, "Back");
        // Hidden last, once all their children are in place. The three share one spot, so they are
        // meant to be shown one at a time.
        foreach (var p in new[] { main, colours, grid }) p.SceneObject.SetActive(false);
        return view;
    }

    private static RectTransform Panel(Engine engine, Transform display, string name, Vector2 size)
    {
        // All panels start at (16, 64). The bottom buttons reach from 16 to 52, so 12 stay free
        // between them and the panel.
        var r = Rect(engine, name, display, new(0f, 0f), new(0f, 0f), new(16, 64), size);
        r.SceneObject.AddComponent<Image>().Color = new Color(0.04f, 0.06f, 0.12f, 0.92f);
        return r;
    }

    private static Button Row(Engine engine, Transform panel, string name, float y, string caption) =>
        GalleryWorld.TextButton(engine, panel, name, new(0.5f, 1f), new(0, y), new(240, 36), caption, () => { });

    private static void Caption(Engine engine, Transform parent, string caption)
    {
        // The text is stretched over its parent, so centring it there centres it on the control.
        var t = Stretch(engine, "Text", parent).SceneObject.AddComponent<Text>();
        t.text = caption;
        t.FontSize = 14;
        t.Alignment = TextAnchor.MiddleCenter;
    }

    private static Slider SettingSlider(Engine engine, Transform panel, string name, float y, string caption, float min, float max)
    {
        GalleryWorld.Label(engine, panel, name + "Caption", new(20, y + 4), new(240, 16), 12, TextAnchor.MiddleLeft).text = caption;
        // The track lies 18 below its caption: for y of -150 the caption is at -146 and the track
        // at -164.
        var track = Rect(engine, name, panel, new(0.5f, 1f), new(0.5f, 1f), new(0, y - 14), new(240, 14));
        track.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.3f);
        // There is no handle; the coloured fill alone shows the value.
        var fill = Stretch(engine, "Fill", track.Transform).SceneObject.AddComponent<Image>();
        fill.Color = new Color(0.3f, 0.7f, 1f, 1f);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // The limits are set here, but no starting value; that is left to the holder of the
        // slider.
        slider.MinValue = min;
        slider.MaxValue = max;
        return slider;
    }
}

/// <summary>Turns its object slowly about the depth axis.</summary>
public sealed class AutoRotate : Component
{
    /// <summary>
    /// At 6 degrees a second a full turn takes a minute.
    /// </summary>
    public float degreesPerSecond = 6f;

    /// <summary>
    /// Scaling by the frame time keeps the speed the same at any frame rate.
    /// </summary>
    protected override void Update() => Transform.LocalRotation *= Rotations.Euler(0, 0, degreesPerSecond * Engine.Time.DeltaTime);
}
