namespace AulaArcade.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine's log: plain lines, warnings and errors. Tests read <see cref="Lines"/>.</summary>
public sealed class Log
{
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();

    /// <summary>Used by objects that are not live (templates); writes to the console only.</summary>
    public static readonly Log Fallback = new() { EchoToConsole = true, Keep = false };

    public bool EchoToConsole { get; set; }
    /// <summary>Keep lines in memory (tests); the desktop program keeps only the last few hundred.</summary>
    public bool Keep { get; set; } = true;
    public int MaxKept { get; set; } = 10_000;

    public event Action<LogLine>? Written;

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (Keep)
            lock (_gate)
            {
                if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 10);
                _lines.Add(line);
            }
        if (EchoToConsole)
            Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        Written?.Invoke(line);
    }

    public bool Contains(string text) => Lines.Any(l => l.Text == text);
    public int Count(string text) => Lines.Count(l => l.Text == text);
    public void Clear() { lock (_gate) _lines.Clear(); }
}
