using Brimvale.Platform;

namespace Brimvale;

/// <summary>A note for the scene editor's property view; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HelpBox(string message) : Attribute
{
    public string Message { get; } = message;
}

public sealed class MinMaxSlider(string title, float minValue, float maxValue, float minLimit, float maxLimit)
{
    public string title = title;
    public float MinValue = minValue;
    public float MaxValue = maxValue;
    public float MinLimit = minLimit;
    public float MaxLimit = maxLimit;
}

/// <summary>A scene-wirable event that carries one picture.</summary>
public sealed class OnSpriteReadyEvent
{
    public event Action<Sprite>? Ready;

    public void Invoke(Sprite sprite)
    {
        var handler = Ready;
        if (handler is null) return;
        try { handler(sprite); }
        catch (Exception e) { Log.Error($"OnSpriteReadyEvent Ready event : {e.Message}"); }
    }
}

public sealed class DataBaseManager : Component;
