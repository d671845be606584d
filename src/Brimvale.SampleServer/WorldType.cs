namespace Brimvale.SampleServer;

/// <summary>The module's world types, numbered as the host numbers them.</summary>
public enum WorldType
{
    Normal = 0,
    Gray = 1,
}
