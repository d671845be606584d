namespace Brimvale;

/// <summary>A participant of the on-screen declutter pass.</summary>
public interface IOverlapper
{
    /// <summary>Hidden by the pass; an obscuring participant is nobody's contact.</summary>
    bool Obscuring { get; set; }

    bool IsVisible { get; }

    bool IsActive { get; }

    /// <summary>Non-obscuring participants overlapping this one, as last counted.</summary>
    int Contacts { get; set; }

    void UpdateContacts();
}
