namespace Brimvale.AnimationTools;

/// <summary>A keyframe clip of a value between two times, handing over to a following clip.</summary>
public interface IAnimationClip<T>
{
    IAnimationClip<T>? NextAnimation { get; set; }
    float StartTime { get; set; }
    float EndTime { get; set; }
    T StartValue { get; set; }
    T EndValue { get; set; }
    T LastValue { get; }
    T GetValueAtTime(float time);
}

public enum Axis { x = 0, y = 1, z = 2 }

/// <summary>The timing shared by every clip: where a time falls in a clip and in its overlap with the next one.</summary>
internal static class ClipTiming
{
    public static float Fraction(float time, float start, float end) =>
        start == end ? 0f : Math.Clamp((time - start) / (end - start), 0f, 1f);

    /// <summary>Weight of the next clip at a time, or none when the next one has not begun.</summary>
    public static float? Overlap<T>(IAnimationClip<T>? next, float time, float endTime) =>
        next is not null && time >= next.StartTime ? Fraction(time, next.StartTime, endTime) : null;
}
