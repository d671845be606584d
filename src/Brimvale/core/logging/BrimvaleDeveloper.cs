namespace BrimvaleLoggingSystem;

/// <summary>A developer of the logger's settings: one switch per subject id.</summary>
public sealed class BrimvaleDeveloper
{
    public string Name = "";
    public bool IsActive;
    public bool[] Subjects = new bool[1];

    public bool HasSubject(int id) => id >= 0 && id < Subjects.Length && Subjects[id];

    /// <summary>An id past the end appends one switch at the next free index, whatever the id.</summary>
    public void SetSubject(int subjectId, bool isActive)
    {
        if (subjectId >= 0 && subjectId < Subjects.Length) Subjects[subjectId] = isActive;
        else Subjects = Subjects.Add(isActive);
    }

    public void RemoveSubject(int index) => Subjects = Subjects.Remove(index);
}
