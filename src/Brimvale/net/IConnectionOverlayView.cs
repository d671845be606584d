namespace Brimvale;

/// <summary>What the connection overlay shows: a status line, a blocking backdrop and a retry button.</summary>
public interface IConnectionOverlayView
{
    /// <summary>The status line's text; the scene's text is the base the dots are added to.</summary>
    string StatusText { get; set; }

    bool StatusTextEnabled { get; set; }

    bool ObscurerEnabled { get; set; }

    bool RetryButtonVisible { get; set; }

    event Action? RetryClicked;
}
