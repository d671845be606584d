namespace Brimvale.Platform;

/// <summary>Frames of one video, read in order; RGBA, top row first.</summary>
public interface IVideoSource : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>Seconds.</summary>
    double Length { get; }
    double FrameRate { get; }
    /// <summary>Fills the buffer with the frame at the given index; false past the end.</summary>
    bool ReadFrame(int index, byte[] rgba);

    /// <summary>A wave file of the video's sound; none for a silent video.</summary>
    string? SoundFile => null;
}

/// <summary>A sound the platform plays out; fed once a frame by whoever plays it.</summary>
public interface ISound : IDisposable
{
    /// <summary>From the start, or on from where it paused.</summary>
    void Play();
    void Pause();
    /// <summary>Back to the start.</summary>
    void Stop();
    /// <summary>0 silent, 1 full.</summary>
    float Volume { set; }
    void Update();
}

/// <summary>
/// Plays a video into a texture on the main thread: the frame due at the player's time is uploaded once a frame.
/// The video is opened (fetched, probed) on a worker thread while frames go on; it plays once it is open.
/// Time and length are read every frame by whoever shows them.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>
    /// Opens a video by its address, on a worker thread; none where this platform has no decoder. The token is
    /// cancelled when the player stops before the video is open.
    /// </summary>
    public static Func<string, CancellationToken, IVideoSource?>? SourceFactory { get; set; }

    /// <summary>Opens a sound file for playing; none where this platform has no sound device.</summary>
    public static Func<string, ISound?>? SoundFactory { get; set; }

    /// <summary>This player's own way of opening videos, in place of <see cref="SourceFactory"/>.</summary>
    public Func<string, CancellationToken, IVideoSource?>? Source { get; set; }

    public string? Url { get; set; }
    public bool Loop { get; set; }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (sound is not null) sound.Volume = value ? 0f : 1f;
        }
    }

    /// <summary>The video's sound is being played out.</summary>
    public bool HasSound => sound is not null;
    public bool IsPlaying { get; private set; }
    /// <summary>Asked to play and still being opened: the time to show that it loads.</summary>
    public bool IsOpening => opening is not null;
    public bool IsPaused { get; private set; }
    public double Time { get; private set; }
    public double Length => source?.Length ?? 0;
    public Texture2D? Texture { get; private set; }
    public Material? TargetMaterial { get; set; }
    public int FramesUploaded { get; private set; }

    public event Action<VideoPlayer>? Started;
    public event Action<VideoPlayer>? LoopPointReached;

    private IVideoSource? source;
    private ISound? sound;
    private bool mute;
    private byte[] frame = [];
    private int shownFrame = -1;
    private Task<IVideoSource?>? opening;
    private CancellationTokenSource? openingCancel;
    private bool playWhenOpen;

    public void Play()
    {
        if (source is null)
        {
            playWhenOpen = true;
            if (opening is null) BeginOpen();
            return;
        }
        bool fresh = !IsPlaying && !IsPaused;
        IsPlaying = true;
        IsPaused = false;
        sound?.Play();
        if (fresh && Started is { } started) started(this);
    }

    public void Pause()
    {
        playWhenOpen = false;
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        sound?.Pause();
    }

    /// <summary>Back to the start, the video closed, its frame's texture and pixels given back.</summary>
    public void Stop()
    {
        AbandonOpening();
        IsPlaying = IsPaused = false;
        Time = 0;
        shownFrame = -1;
        sound?.Dispose();
        sound = null;
        source?.Dispose();
        source = null;
        ReleaseFrame();
    }

    // A large video's frame costs megabytes twice over (pixels and texture): nothing keeps them once it stops.
    private void ReleaseFrame()
    {
        frame = [];
        if (Texture is null) return;
        if (TargetMaterial is not null && TargetMaterial.MainTexture == Texture) TargetMaterial.MainTexture = null;
        Texture.Release();
        Texture = null;
    }

    // A sound that cannot be played leaves the video silent, never stopped.
    private void OpenSound()
    {
        if (SoundFactory is null || source?.SoundFile is not { Length: > 0 } file) return;
        try { sound = SoundFactory(file); }
        catch (Exception e)
        {
            Log.Warning("VideoPlayer plays " + Url + " without sound : " + e.Message);
            sound = null;
        }
        if (sound is not null) sound.Volume = mute ? 0f : 1f;
    }

    private void BeginOpen()
    {
        if (string.IsNullOrEmpty(Url) || (Source ?? SourceFactory) is not { } factory) return;
        string url = Url;
        var cancel = new CancellationTokenSource();
        openingCancel = cancel;
        opening = Task.Run(() => factory(url, cancel.Token));
    }

    /// <summary>A video still being opened is closed as soon as it is open, its files with it.</summary>
    private void AbandonOpening()
    {
        if (opening is null) return;
        openingCancel!.Cancel();
        var cancel = openingCancel;
        opening.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) t.Result?.Dispose();
            cancel.Dispose();
        }, TaskScheduler.Default);
        opening = null;
        openingCancel = null;
        playWhenOpen = false;
    }

    private void FinishOpen()
    {
        var task = opening!;
        opening = null;
        openingCancel!.Dispose();
        openingCancel = null;
        try { source = task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Error("VideoPlayer could not open " + Url + " : " + e.Message);
            source = null;
        }
        if (source is not null && (source.Width <= 0 || source.Height <= 0))
        {
            source.Dispose();
            source = null;
        }
        if (source is null) return;
        frame = new byte[source.Width * source.Height * 4];
        Texture?.Release();
        Texture = Texture2D.FromPixels(Engine, source.Width, source.Height, frame, this);
        if (TargetMaterial is not null) TargetMaterial.MainTexture = Texture;
        OpenSound();
        if (playWhenOpen) Play();
    }

    protected internal override void Update()
    {
        if (opening is { IsCompleted: true }) FinishOpen();
        if (!IsPlaying || source is null) return;
        sound?.Update();
        Time += Engine.Time.DeltaTime;
        if (Time >= source.Length)
        {
            if (LoopPointReached is { } reached) reached(this);
            sound?.Stop();
            if (!Loop)
            {
                Time = source.Length;
                IsPlaying = false;
                return;
            }
            Time %= Math.Max(source.Length, 1e-3);
            shownFrame = -1;
            sound?.Play();
        }
        int index = (int)(Time * source.FrameRate);
        if (index == shownFrame || !source.ReadFrame(index, frame)) return;
        shownFrame = index;
        Texture?.SetPixels(frame);
        FramesUploaded++;
    }

    protected internal override void OnDestroy() => Stop();

    public static void ResetStatics()
    {
        SourceFactory = null;
        SoundFactory = null;
    }
}
