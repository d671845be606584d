using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// A sound file streamed to the machine's audio device. The device is opened at the first sound; a machine without
/// one (a virtual display) plays no sound and says so once in the log.
/// </summary>
public sealed class RaylibSound : ISound
{
    private static bool deviceTried;
    private static bool deviceOpen;

    private Music music;
    private bool loaded;
    private bool paused;

    private RaylibSound(Music music)
    {
        this.music = music;
        loaded = true;
    }

    /// <summary>The sound of a file; none without an audio device or when the file cannot be read.</summary>
    public static ISound? Open(string path)
    {
        if (!EnsureDevice() || !File.Exists(path)) return null;
        var music = Rl.LoadMusicStream(path);
        if (!Rl.IsMusicValid(music)) return null;
        music.Looping = false;
        return new RaylibSound(music);
    }

    private static bool EnsureDevice()
    {
        if (deviceTried) return deviceOpen;
        deviceTried = true;
        Rl.InitAudioDevice();
        deviceOpen = Rl.IsAudioDeviceReady();
        if (!deviceOpen) Log.Info("No audio device: videos play without sound");
        return deviceOpen;
    }

    /// <summary>Closes the device when the window closes.</summary>
    public static void CloseDevice()
    {
        if (deviceOpen) Rl.CloseAudioDevice();
        deviceOpen = deviceTried = false;
    }

    public void Play()
    {
        if (!loaded) return;
        if (paused) Rl.ResumeMusicStream(music);
        else Rl.PlayMusicStream(music);
        paused = false;
    }

    public void Pause()
    {
        if (!loaded) return;
        Rl.PauseMusicStream(music);
        paused = true;
    }

    public void Stop()
    {
        if (!loaded) return;
        Rl.StopMusicStream(music);
        paused = false;
    }

    public float Volume
    {
        set { if (loaded) Rl.SetMusicVolume(music, value); }
    }

    public void Update()
    {
        if (loaded) Rl.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (!loaded) return;
        Rl.StopMusicStream(music);
        Rl.UnloadMusicStream(music);
        loaded = false;
    }
}
