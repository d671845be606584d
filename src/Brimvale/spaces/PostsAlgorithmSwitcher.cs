using Brimvale.Platform;

namespace Brimvale;

/// <summary>Keeps the chosen indicator algorithm across starts and leaves only its tracker active.</summary>
public sealed class PostsAlgorithmSwitcher : Singleton<PostsAlgorithmSwitcher>
{
    public const string PostAlgorithmKey = "postAlgorithm";

    [SetInScene] public PostsTracker[] trackers = [];

    public int CurrentMethodIndex { get; private set; }

    protected override void OnAwake()
    {
        if (Prefs.HasKey(PostAlgorithmKey)) CurrentMethodIndex = Prefs.GetInt(PostAlgorithmKey);
        for (int i = 0; i < trackers.Length; i++)
            if (i != CurrentMethodIndex && trackers[i]) trackers[i].SceneObject.SetActive(false);
    }

    /// <summary>Takes effect from the next start of the scene.</summary>
    public void Switch()
    {
        if (trackers.Length == 0) return;
        CurrentMethodIndex = (CurrentMethodIndex + 1) % trackers.Length;
        Prefs.SetInt(PostAlgorithmKey, CurrentMethodIndex);
        Prefs.Save();
    }
}
