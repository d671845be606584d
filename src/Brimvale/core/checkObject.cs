using Brimvale.Platform;

namespace Brimvale;

/// <summary>Makes the between-scenes object from its template unless one is already there.</summary>
public sealed class checkObject : Component
{
    public const string BetweenScenesTag = "BetweenSenesObject";

    public Template? type;

    protected override void Awake()
    {
        if (Engine.FindWithTag(BetweenScenesTag) is not null || type is null) return;
        Engine.Instantiate(type);
    }
}
