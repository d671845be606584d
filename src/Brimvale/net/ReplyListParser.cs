using Brimvale.DataLoader;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Reads one array of a reply as records; an unreadable reply calls nothing back.</summary>
public abstract class ReplyListParser<T>(string key) : IDataParser<T>
{
    public void Parse(string input, Action<T> onComplete) => throw new NotImplementedException();

    public void Parse(string input, Action<List<T>> onComplete)
    {
        List<T> records;
        try
        {
            var array = JsonHelper.ParseObject(input)[key] ?? throw new FormatException($"no \"{key}\"");
            records = JsonHelper.getJsonArrayList<T>(array);
        }
        catch (Exception e)
        {
            Log.Warning(GetType().Name + " : " + e.Message);
            return;
        }
        onComplete(records);
    }
}

/// <summary>The colour bands of a "get_metrics" reply.</summary>
public sealed class RatioColorsParser() : ReplyListParser<BlockRatioData>("ratio_colors");

/// <summary>The blocks of a blocks reply.</summary>
public sealed class HeatmapBlocksJsonParser() : ReplyListParser<BlockData>("response");

/// <summary>The "user_ids" of a users reply.</summary>
public sealed class UsersJsonParser() : ReplyListParser<long>("user_ids");
