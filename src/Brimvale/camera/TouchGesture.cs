namespace Brimvale;

[Flags]
public enum TouchGesture
{
    None = 1,
    Pan = 2,
    Scale = 4,
    Tap = 8,
    DoubleTap = 16,
    Hold = 32,
    Swipe = 64,
}

/// <summary>Direction of a swipe, screen axes with y up.</summary>
public enum Direction4
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
}
