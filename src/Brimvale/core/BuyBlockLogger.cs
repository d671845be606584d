using Brimvale.Platform;

namespace Brimvale;

/// <summary>A line of text for buy-mode messages.</summary>
public sealed class BuyBlockLogger : Singleton<BuyBlockLogger>
{
    public Text? msgMesh;

    public void Log(string msg)
    {
        if (msgMesh is not null) msgMesh.text = msg;
    }

    public void Clear()
    {
        if (msgMesh is not null) msgMesh.text = "";
    }
}
