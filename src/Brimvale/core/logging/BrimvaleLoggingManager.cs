/*
 * Keeps developers and subjects in arrays and answers, by name, whether a developer sees a
 * subject. A subject's ID is its index in Subjects, and developers are told their choices under
 * that ID, so adding, removing or renumbering a subject must update both sides. An unknown name is
 * found as null, which the checks turn into false.
 */
using System.Globalization;

namespace BrimvaleLoggingSystem;

/// <summary>The logger's settings: which developer sees which subject, and each subject's colour.</summary>
public sealed class BrimvaleLoggingManager
{
    public BrimvaleDeveloper[] Developers = Array.Empty<BrimvaleDeveloper>();
    public BrimvaleSubject[] Subjects = Array.Empty<BrimvaleSubject>();

    public BrimvaleDeveloper? FindDeveloper(string name) => Developers.FirstOrDefault(d => d.Name == name);
    public BrimvaleSubject? FindSubject(string name) => Subjects.FirstOrDefault(s => s.Name == name);
    public bool HasDeveloper(string name) => FindDeveloper(name) is not null;
    public bool HasSubject(string name) => FindSubject(name) is not null;

    public bool HasDeveloperSubjectCombination(string developer, string subject) =>
        HasDeveloperSubjectCombination(FindDeveloper(developer), FindSubject(subject));

    public bool HasDeveloperSubjectCombination(BrimvaleDeveloper? developer, BrimvaleSubject? subject) =>
        developer is not null && subject is not null && developer.HasSubject(subject.ID);

    public string GetSubjectColorHash(string subject)
    {
        var found = FindSubject(subject);
        if (found is null) return "#000000";
        var c = found.Color;
        return "#" + Channel(c.r) + Channel(c.g) + Channel(c.b);
    }

    /// <summary>
    /// Clamping first keeps each channel at two digits: 0.5 scales to 127.5, rounds to 128 and
    /// prints 80, while 1.7 prints FF.
    /// </summary>
    private static string Channel(float v) =>
        ((int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero)).ToString("X2", CultureInfo.InvariantCulture);

    public void AddDeveloper(BrimvaleDeveloper developer)
    {
        Developers = Developers.Add(developer);
        foreach (var s in Subjects) developer.SetSubject(s.ID, s.IsActive);
    }

    public void RemoveDeveloper(BrimvaleDeveloper developer) => Developers = Developers.Remove(developer);

    public void AddSubject(BrimvaleSubject subject)
    {
        subject.ID = Subjects.Length;
        Subjects = Subjects.Add(subject);
        // Developers already present get the new subject switched on whatever its IsActive says;
        // AddDeveloper copies IsActive instead.
        foreach (var d in Developers) d.SetSubject(subject.ID, true);
    }

    public void RemoveSubject(BrimvaleSubject subject)
    {
        int formerId = subject.ID;
        Subjects = Subjects.Remove(subject);
        ReassignSubjectsID();
        foreach (var d in Developers) d.RemoveSubject(formerId);
    }

    /// <summary>
    /// Makes each ID equal its index again: when 1 of 0, 1, 2 is removed, the old 2 becomes 1.
    /// Every developer's setting is overwritten with the subject's IsActive.
    /// </summary>
    public void ReassignSubjectsID()
    {
        for (int i = 0; i < Subjects.Length; i++)
        {
            Subjects[i].ID = i;
            foreach (var d in Developers) d.SetSubject(i, Subjects[i].IsActive);
        }
    }
}
