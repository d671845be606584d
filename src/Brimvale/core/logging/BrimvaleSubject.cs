/*
 * Plain data for one log subject; BrimvaleLoggingManager assigns ID from array position.
 */
using Brimvale.Platform;

namespace BrimvaleLoggingSystem;

public sealed class BrimvaleSubject
{
    public int ID;
    public string Name = "";
    public bool IsActive;
    public Color Color;
}
