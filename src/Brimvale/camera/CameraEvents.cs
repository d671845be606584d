using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Guarded raises of the rig's events: a throwing subscriber ends that raise and goes to the developer logger
/// (and, where asked, to the platform's error log), so the camera keeps working.
/// </summary>
internal static class CameraEvents
{
    public static void Raise(Action? handler, string what, bool platformLog = false)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Report(what, e, platformLog); }
    }

    public static void Raise<T>(Action<T>? handler, T a, string what, bool platformLog = false)
    {
        if (handler is null) return;
        try { handler(a); }
        catch (Exception e) { Report(what, e, platformLog); }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b, string what, bool platformLog = false)
    {
        if (handler is null) return;
        try { handler(a, b); }
        catch (Exception e) { Report(what, e, platformLog); }
    }

    public static void Raise<T1, T2, T3, T4>(Action<T1, T2, T3, T4>? handler, T1 a, T2 b, T3 c, T4 d, string what, bool platformLog = false)
    {
        if (handler is null) return;
        try { handler(a, b, c, d); }
        catch (Exception e) { Report(what, e, platformLog); }
    }

    private static void Report(string what, Exception e, bool platformLog)
    {
        if (platformLog) Log.Error($"{what} : {e.Message}");
        BrimvaleLogger.LogError(Developers.Quennet, Subjects.Camera, $"{what} : {e.Message}");
    }
}
