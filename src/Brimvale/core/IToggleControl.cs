namespace Brimvale;

/// <summary>An on-screen switch a setting can drive, whatever widget draws it.</summary>
public interface IToggleControl
{
    bool IsOn { get; set; }
}
