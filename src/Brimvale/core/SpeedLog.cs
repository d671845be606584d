/*
 * Update compares the position with the previous frame's, so prePos moves on every frame while a
 * sample is taken only once counter reaches step.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Samples the object's speed every <see cref="step"/> seconds and logs the mean so far.</summary>
public class SpeedLog : Component
{
    public float step = 0.3f;
    public List<float> speeds = new();
    public Vector3 prePos;
    public float counter;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        counter += dt;
        var position = Transform.Position;
        if (counter >= step && dt > 0)
        {
            // Speed over the last frame alone, not over step: 0.5 units in 0.02 s gives 25.
            speeds.Add(Vector3.Distance(prePos, position) / dt);
            Engine.Log.Info(speeds.Average().ToString(CultureInfo.InvariantCulture));
            counter = 0;
        }
        prePos = position;
    }
}
