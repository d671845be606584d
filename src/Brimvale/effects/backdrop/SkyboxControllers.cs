using Brimvale.Platform;

namespace Brimvale;

/// <summary>Switches the scene's sky every <see cref="changeRange"/> units of the camera's x, dimming across each seam.</summary>
public sealed class SkyboxCameraController : Component
{
    public Material[] skyboxes = Array.Empty<Material>();
    public float Scaler = 10f;
    public float changeRange = 100f;
    public int currentSkyboxIndex;

    protected override void Start()
    {
        ApplyCurrentSkybox();
        SetExposure(0.5f);
    }

    public void ApplyCurrentSkybox()
    {
        if (skyboxes.Length == 0) return;
        SceneSky.Use(Engine, skyboxes[currentSkyboxIndex % skyboxes.Length]);
    }

    public void SetExposure(float val)
    {
        if (skyboxes.Length > 0) skyboxes[currentSkyboxIndex % skyboxes.Length].SetFloat(Skybox.ExposureProperty, val);
    }

    protected override void Update()
    {
        if (skyboxes.Length == 0 || Camera.main is not { } camera) return;
        var p = camera.Transform.Position;
        float a = MathF.Abs(p.X);
        float k = MathF.Round(a / changeRange, MidpointRounding.ToEven);
        if (k != 0) SetExposure(0.25f * MathF.Min(2f, MathF.Abs(changeRange * k - a)));
        int index = (int)MathF.Floor(a / changeRange) % skyboxes.Length;
        if (index != currentSkyboxIndex)
        {
            currentSkyboxIndex = index;
            ApplyCurrentSkybox();
        }
        if (Transform.Parent is { } parent) parent.Rotation = Rotations.Euler(-p.Y / Scaler, 0, 0);
        Transform.LocalRotation = Rotations.Euler(0, p.X / Scaler, 0);
    }
}

/// <summary>Blends the sky back and forth across the 20 units around every multiple of 100 from the origin.</summary>
public sealed class SkyboxBlenderController : Component
{
    public Material? skyboxMat;
    public float blend;

    protected override void Start()
    {
        if (skyboxMat is not null) SceneSky.Use(Engine, skyboxMat);
    }

    protected override void Update()
    {
        if (Camera.main is not { } camera) return;
        var p = camera.Transform.Position;
        float m = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
        float k = MathF.Round(m / 100f, MidpointRounding.ToEven);
        float b = 100f * k;
        float s = k % 2 != 0 ? -10f : 10f;
        blend = Mathf.InverseLerp(b - s, b + s, m);
        skyboxMat?.SetFloat(Skybox.BlendProperty, blend);
    }
}

/// <summary>Makes a material the scene's sky, shown behind the main camera's view.</summary>
internal static class SceneSky
{
    public static void Use(Engine engine, Material sky)
    {
        RenderRegistry.Of(engine).Skybox = sky;
        if (Camera.main is { } camera) camera.ClearFlags = CameraClearFlags.Skybox;
    }
}

/// <summary>Keeps a star layer a thousandth of the camera's way from the origin.</summary>
public sealed class StarMovement : Component
{
    protected override void Update()
    {
        if (Camera.main is { } camera) Transform.Position = camera.Transform.Position * 0.001f;
    }
}
