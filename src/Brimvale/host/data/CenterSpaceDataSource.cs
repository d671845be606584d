/*
 * Answers from one built-in space, without a host, a parser or a wait: GetById and the unfiltered
 * List call back before they return, and the id asked for is not looked at. Each List call wraps
 * the same entity in a fresh list.
 */
using Brimvale.DataLoader;

namespace Brimvale;

/// <summary>The one fixed centre space of the spaces world; asks nobody.</summary>
public sealed class CenterSpaceDataSource : IDataSource<SpaceWebSocketEntity>
{
    public readonly SpaceWebSocketEntity centerSpace = new()
    {
        uniqueId = 808216109,
        interestId = 22,
        flags = 16,
        sizeFactor = 1,
        dominantColor = "FFFFFF",
    };

    public bool IsDataReady => true;

    public void GetById(long id, Action<SpaceWebSocketEntity?> onComplete) => onComplete(centerSpace);

    public void List(Action<List<SpaceWebSocketEntity>> onComplete) => onComplete([centerSpace]);

    public void List(Func<SpaceWebSocketEntity, bool> predicate, Action<List<SpaceWebSocketEntity>> onComplete) =>
        throw new NotImplementedException();

    public void Dispose() => throw new NotImplementedException();
}
