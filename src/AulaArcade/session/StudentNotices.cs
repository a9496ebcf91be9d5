namespace AulaArcade.Session;

/// <summary>
/// Things the student must hear about that happen away from any screen (a result the backend did not accept, a
/// module that could not be read). Screens show the waiting ones and take them when the student closes them.
/// Each kind waits once however often it is posted.
/// </summary>
public static class StudentNotices
{
    public enum Kind { ResultNotAccepted, ModuleUnreadable }

    private static readonly List<Kind> Waiting = new();

    public static IReadOnlyList<Kind> Pending
    {
        get { lock (Waiting) return Waiting.ToArray(); }
    }

    public static void Post(Kind kind)
    {
        lock (Waiting)
            if (!Waiting.Contains(kind)) Waiting.Add(kind);
    }

    /// <summary>The student has seen it.</summary>
    public static void Dismiss(Kind kind)
    {
        lock (Waiting) Waiting.Remove(kind);
    }

    public static void Clear()
    {
        lock (Waiting) Waiting.Clear();
    }
}
