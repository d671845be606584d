/*
 * Measures what each kind of drawing adds to a frame by leaving it out: a table pairs a printed
 * name with a function that finds the components to switch off. Run and RunGray first bring a
 * world to the wanted view, then walk the table once per round, timing a turn of frames for each
 * kind and switching the same components back on. Run switches them off once before the turn,
 * while RunGray does it again from the engine's AfterLateUpdate. A kind's cost is read by setting
 * its line against "everything", which switches nothing off.
 */
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>
/// Where the spaces world's start view (or buy mode) spends its window frame: the median uncapped frame and its CPU
/// time over all threads with everything drawn, and with one kind of drawing switched off at a time, taking turns in
/// one process so a loaded machine weighs on all alike.
/// </summary>
internal static class FrameBreakdown
{
    public static int Run(int rounds, double secondsPerTurn, bool buyMode)
    {
        using var world = new SpacesWorldWindow();
        var registry = RenderRegistry.Of(world.Engine);
        if (buyMode)
        {
            world.Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
            world.Step(300);
        }
        // The functions are called again at each turn, so components made since the last round are
        // found too. Cameras that draw to a texture are split by RefreshInterval: above 0 they
        // fall under "no map camera", at 0 or below under "no other texture camera".
        var kinds = new (string Name, Func<List<Component>> Parts)[]
        {
            ("everything", () => new List<Component>()),
            // A space switches its body back on every frame; it rests with it.
            ("no meshes", () => [.. Renderers<MeshRenderer>(registry), .. world.Engine.FindObjectsOfType<SpaceObject>()]),
            ("no spheres", () => [.. Renderers<MeshRenderer>(registry, r => ReferenceEquals(r.Mesh, Primitives.Shared(PrimitiveType.Sphere))), .. world.Engine.FindObjectsOfType<SpaceObject>()]),
            ("no grid dots", () => Renderers<MeshRenderer>(registry, r => r.SceneObject.Layer == InstanceGridEffect.Layer)),
            ("no other meshes", () => Renderers<MeshRenderer>(registry, r => r.SceneObject.Layer != InstanceGridEffect.Layer && !ReferenceEquals(r.Mesh, Primitives.Shared(PrimitiveType.Sphere)))),
            ("no texts", () => Renderers<TextMesh>(registry)),
            ("no particles", () => Renderers<ParticleSystem>(registry)),
            ("no sprites", () => Renderers<SpriteRenderer>(registry)),
            ("no lines", () => Renderers<LineRenderer>(registry)),
            ("no tile map", () => Renderers<Tilemap>(registry)),
            ("no instance grid", () => world.Engine.FindObjectsOfType<MeshFXRT>().Select(fx => (Component)fx.RTCamera!).ToList()),
            ("no map camera", () => registry.CamerasInDrawOrder().Where(c => c.TargetTexture is not null && c.RefreshInterval > 0).Cast<Component>().ToList()),
            ("no other texture camera", () => registry.CamerasInDrawOrder().Where(c => c.TargetTexture is not null && c.RefreshInterval <= 0).Cast<Component>().ToList()),
            ("no canvases", () => world.Engine.FindObjectsOfType<Canvas>().Cast<Component>().ToList()),
            ("no trending strip", () => world.Engine.FindObjectsOfType<Canvas>().Where(c => c.SceneObject.Name == "TrendingPostsCanvas").Cast<Component>().ToList()),
            ("no interface pictures", () => world.Engine.FindObjectsOfType<RawImage>().Cast<Component>().ToList()),
            ("no interface labels", () => world.Engine.FindObjectsOfType<Text>().Cast<Component>().ToList()),
        };
        // One Times per kind gathers the frames of all rounds. The name is the key, so two kinds
        // with the same name would make ToDictionary throw.
        var times = kinds.ToDictionary(k => k.Name, _ => new SceneFrames.Times());
        for (int round = 0; round < rounds; round++)
        {
            foreach (var (name, parts) in kinds)
            {
                // Only parts that are on now are taken, so one the scene keeps off is not switched
                // on afterwards. The list must be made here: a lazy query would run again in the
                // restoring loop, find the parts disabled and bring none of them back.
                var off = parts().Where(p => p.Enabled).ToList();
                foreach (var p in off) p.Enabled = false;
                SceneFrames.Turn(() => world.Window!.RunFrame(world.Engine), secondsPerTurn, times[name]);
                // Restored before the next kind starts, so that each turn lacks one kind only.
                foreach (var p in off) p.Enabled = true;
            }
        }
        foreach (var (name, _) in kinds)
        {
            var t = times[name];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-24} median {t.WallMedian,6:F2} ms  CPU {t.CpuPerFrame,6:F2} ms/frame  main {t.MainThreadPerFrame,5:F2}  ({t.Frames} frames)"));
        }
        return 0;
    }


    /// <summary>The gray world zoomed out to its first cluster layer (as the scenes row "gray-clusters" shows it).</summary>
    public static int RunGray(int rounds, double secondsPerTurn)
    {
        using var world = new SpacesWorldWindow();
        var engine = world.Engine;
        AppManager.worldType = Constants.WorldType.grey;
        ScenesHandler.Find()!.goToGreyWorldScene();
        world.Step(480);
        // The zoom controller goes off before zoomLevel is set by hand and stays off for the whole
        // run; the 240 steps after that let the layers follow the new level before anything is
        // timed.
        engine.FindObjectOfType<GrayWorldCameraZoomController>()!.Enabled = false;
        GrayWorldLayersController.zoomLevel = 200f;
        world.Step(240);
        var registry = RenderRegistry.Of(engine);
        // A renderer without a material is not heat, so it counts among the "other meshes".
        bool Heat(MeshRenderer r) => r.Material?.Shader == "HeatMap";
        // Shared by the table and Off. The "panning" entry sets it and the "no heat map" entry
        // clears it, so those two must stay next to each other in this order; a kind put between
        // them would be measured with the camera moving.
        bool panning = false;
        var kinds = new (string Name, Func<List<Component>> Parts)[]
        {
            ("everything", () => new List<Component>()),
            ("panning", () => { panning = true; return new List<Component>(); }),
            ("no heat map", () => { panning = false; return Renderers<MeshRenderer>(registry, Heat); }),
            ("no other meshes", () => Renderers<MeshRenderer>(registry, r => !Heat(r))),
            ("no stars", () => engine.FindObjectsOfType<StarfieldBase>().SelectMany(s => s.SceneObject.GetComponentsInChildren<Renderer>()).Cast<Component>().ToList()),
            ("no texts", () => Renderers<TextMesh>(registry)),
            ("no particles", () => Renderers<ParticleSystem>(registry)),
            ("no sprites", () => Renderers<SpriteRenderer>(registry)),
            ("no lines", () => Renderers<LineRenderer>(registry)),
            ("no canvases", () => engine.FindObjectsOfType<Canvas>().Cast<Component>().ToList()),
            ("no interface labels", () => engine.FindObjectsOfType<Text>().Cast<Component>().ToList()),
            ("no post effects", () => engine.FindObjectsOfType<PostProcessLayer>().Cast<Component>().ToList()),
            ("nothing", () => registry.Renderers.Cast<Component>().Concat(engine.FindObjectsOfType<Canvas>()).Concat(engine.FindObjectsOfType<PostProcessLayer>()).ToList()),
        };
        var times = kinds.ToDictionary(k => k.Name, _ => new SceneFrames.Times());
        var window = world.Window!;
        // Filled in round 0 only and read for each kind in the report, so rounds must be at least
        // 1.
        var counts = new Dictionary<string, (long Fragments, int Draws)>();
        for (int round = 0; round < rounds; round++)
        {
            foreach (var (name, parts) in kinds)
            {
                // Calling parts() also sets or clears panning for this turn, so it has to come
                // before the first frame is run.
                var off = parts().Where(p => p.Enabled).ToList();
                // The scene's own scripts switch some of these back on every frame: off again just before drawing.
                void Off()
                {
                    // For "everything" and "panning" the list is empty and this loop does nothing.
                    foreach (var p in off) p.Enabled = false;
                    // Sways the camera sideways between -3 and 3. The sine's step is 0.05 a frame,
                    // so one full swing takes about 126 frames (2π / 0.05).
                    if (panning) BaseCamera.baseMove.SetPosition(new System.Numerics.Vector2(MathF.Sin(engine.Time.FrameCount * 0.05f) * 3f, 0f));
                }
                engine.AfterLateUpdate += Off;
                SceneFrames.Turn(() => window.RunFrame(engine), secondsPerTurn, times[name]);
                // Fragments are counted in one extra frame outside the timed turn, so the counting
                // does not weigh on the times. It runs while Off is still attached and thus sees
                // the same parts missing.
                if (round == 0)
                {
                    window.CountFragments = true;
                    window.RunFrame(engine);
                    counts[name] = (window.LastFragments, window.LastDrawCalls);
                    window.CountFragments = false;
                }
                // Detached before the parts come back on; a handler left behind would keep
                // switching this kind off during the turns that follow.
                engine.AfterLateUpdate -= Off;
                foreach (var p in off) p.Enabled = true;
            }
        }
        foreach (var (name, _) in kinds)
        {
            var t = times[name];
            // The report divides the fragments by the window's pixels: twice as many fragments as
            // pixels prints as 2.00 layers.
            var (fragments, draws) = counts[name];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-24} median {t.WallMedian,6:F2} ms  CPU {t.CpuPerFrame,6:F2} ms/frame  {fragments / (double)(SpacesWorldWindow.Width * SpacesWorldWindow.Height),5:F2} layers  {draws} draws  ({t.Frames} frames)"));
        }
        return 0;
    }

    /// <summary>
    /// OfType also takes types derived from T, and without a filter it takes them all. The result
    /// is a list of its own, so switching parts on or off does not change what was found.
    /// </summary>
    private static List<Component> Renderers<T>(RenderRegistry registry, Func<T, bool>? which = null) where T : Renderer =>
        registry.Renderers.OfType<T>().Where(r => which is null || which(r)).Cast<Component>().ToList();
}
