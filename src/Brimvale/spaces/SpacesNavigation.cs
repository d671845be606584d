using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>
/// The spaces world's navigation aids down the left edge: own spaces, the centre, and the lucky button that goes to
/// the next top space; and the interest's marker models on the plane.
/// </summary>
public static class SpacesNavigation
{
    /// <summary>Three-band pictures, one per country version the host may choose.</summary>
    private static readonly Color[][] CountryBands =
    {
        new[] { new Color(0.1f, 0.5f, 0.2f), Color.white, new Color(0.8f, 0.1f, 0.15f) },
        new[] { new Color(0.1f, 0.2f, 0.6f), Color.white, new Color(0.8f, 0.1f, 0.15f) },
        new[] { Color.black, new Color(0.85f, 0.1f, 0.1f), new Color(1f, 0.8f, 0.1f) },
    };

    public static void Build(Engine engine)
    {
        var canvas = new SceneObject(engine, "NavigationControls").AddComponent<Canvas>();
        var column = Rect(engine, "Navigator", canvas.Transform, new(0f, 0.5f), new(0f, 0.5f), new(24, 0), new(96, 200));

        var mine = SpacesBuyModeInterface.MakeButton(engine, column.Transform, "MySpacesButton", new(0f, 1f), new(0f, 1f), Vector2.Zero, "My spaces", () => { });
        var navigator = mine.AddComponent<SpacesNavigator>();
        if (AppManager.IsInitialize)
        {
            navigator.DataContainer = AppManager.Instance.DataContainer;
            navigator.NormalModeMove = AppManager.Instance.SpaceFreeRoamMoveEffect;
            navigator.BuyModeMove = AppManager.Instance.SpaecsBuyMoveEffect;
        }
        SpacesBuyModeInterface.MakeButton(engine, column.Transform, "CenterButton", new(0f, 1f), new(0f, 1f), new(0, -52), "Centre", navigator.CenterScreen);

        var top = new SceneObject(engine, "TopSpaces").AddComponent<TopSpacesManager>();
        if (AppManager.IsInitialize) top.dataContainer = AppManager.Instance.DataContainer;
        var lucky = Rect(engine, "FeelingLuckyButton", column.Transform, new(0f, 1f), new(0f, 1f), new(24, -104), new(48, 48));
        var flags = CountryBands.Select(b => Flag(engine, b)).ToArray();
        // The host may never name a country (the desktop does not), so the button starts on the first picture.
        lucky.SceneObject.AddComponent<Image>().Sprite = flags[0];
        lucky.SceneObject.AddComponent<Button>().OnClick += top.GoToNextSpace;
        lucky.SceneObject.AddComponent<FeelingLuckyButtonImageAssigner>().versions = flags;

        var markers = new SceneObject(engine, "InterestMarkers").AddComponent<InterestMarkersLoader>();
        if (AppManager.IsInitialize) markers.dataContainer = AppManager.Instance.DataContainer;
        markers.marksParent = new SceneObject(engine, "Marks").Transform;
        InterestMarkerModels.Fill(engine, markers.Catalogue);
    }

    private static Sprite Flag(Engine engine, Color[] bands)
    {
        const int size = 48;
        var pixels = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
            for (int col = 0; col < size; col++)
            {
                var c = bands[Math.Min(bands.Length - 1, col * bands.Length / size)];
                int i = (row * size + col) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), 255);
            }
        var texture = Texture2D.FromPixels(engine, new DecodedImage(size, size, pixels))!;
        return new Sprite(texture);
    }
}
