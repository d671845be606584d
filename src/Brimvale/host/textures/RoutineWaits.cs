using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A routine wait that reads a whole file the first time it is asked, hands over its bytes and ends.</summary>
public sealed class ReadFileYield(Action<byte[]> callback, string path) : IEnumerator
{
    private bool asked;

    public object? Current => null;

    public bool MoveNext()
    {
        if (asked) return false;
        asked = true;
        callback(File.ReadAllBytes(path));
        return false;
    }

    public void Reset() { }
}

/// <summary>A routine wait that makes a texture of the image bytes the first time it is asked, hands it over and ends.</summary>
public sealed class LoadTextureFromByteArrayYield(Action<Texture2D> callback, byte[] byteArray) : IEnumerator
{
    public const int PlaceholderSize = 8;

    private bool asked;

    public object? Current => null;

    public bool MoveNext()
    {
        if (asked) return false;
        asked = true;
        var engine = Engine.Current;
        // Bytes that do not decode leave the small blank texture, as a failed decode into it would.
        var texture = Texture2D.LoadImage(engine, byteArray)
            ?? Texture2D.FromPixels(engine, PlaceholderSize, PlaceholderSize, new byte[PlaceholderSize * PlaceholderSize * 4]);
        if (texture is not null) callback(texture);
        return false;
    }

    public void Reset() { }
}
