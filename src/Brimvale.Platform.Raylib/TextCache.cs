using Brimvale.Platform;
using TextBlock = Brimvale.Platform.Raylib.TextPainter.TextBlock;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Laid-out text kept from frame to frame: a label is laid out again only when what shapes it changes. Plain text is
/// kept without its colour (it tints at drawing), so fades reuse it; blocks not drawn for a while are dropped.
/// </summary>
internal sealed class TextCache
{
    private const int KeepFrames = 120;

    public readonly record struct Key(string Text, bool Rich, Color Color, int Size, bool Bold, float Scale, float Width, float Height,
        TextAnchor Anchor, bool Wrap, float LineSpacing, bool InWorld);

    // Blocks dropped are laid out again for the texts that come next, so a view showing new labels keeps its arrays.
    private const int KeepSpare = 256;

    private readonly Dictionary<Key, TextBlock> blocks = new();
    private readonly Stack<TextBlock> spare = new(KeepSpare);
    private int frame;

    public int Count => blocks.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        // Removing while enumerating is allowed and, unlike a list of what to remove, makes no garbage.
        foreach (var (key, block) in blocks)
            if (frame - block.LastUsed > KeepFrames)
            {
                blocks.Remove(key);
                if (spare.Count < KeepSpare) spare.Push(block);
            }
    }

    /// <summary>
    /// The block for the key, made by <paramref name="build"/> when there is none yet; it is handed a block let go of
    /// to lay out into, when there is one: a dropped one, else the one drawn longest ago if that was a while back.
    /// </summary>
    public TextBlock Get<TState>(in Key key, TState state, Func<TState, TextBlock?, TextBlock> build)
    {
        if (!blocks.TryGetValue(key, out var block))
        {
            var free = spare.TryPop(out var dropped) ? dropped : TakeLeft();
            block = build(state, free);
            blocks[key] = block;
        }
        block.LastUsed = frame;
        return block;
    }

    // A label that has left the view leaves its block to the next new text: as a view turns or travels, the labels
    // coming in take the layouts of those gone out, instead of new ones until the sweep lets them go.
    private const int LeftFrames = 30;
    private int noneLeftAt = -1;

    private TextBlock? TakeLeft()
    {
        if (noneLeftAt == frame) return null;
        Key oldest = default;
        TextBlock? found = null;
        foreach (var (key, block) in blocks)
            if (frame - block.LastUsed > LeftFrames && (found is null || block.LastUsed < found.LastUsed))
                (oldest, found) = (key, block);
        if (found is null)
        {
            // No block grows older before the next frame, so none is looked for again until then.
            noneLeftAt = frame;
            return null;
        }
        blocks.Remove(oldest);
        return found;
    }

    public void Clear()
    {
        blocks.Clear();
        spare.Clear();
    }
}
