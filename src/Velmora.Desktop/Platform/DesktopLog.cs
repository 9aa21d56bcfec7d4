using Velmora.Game.Platform;

namespace Velmora.Desktop.Platform;

/// <summary>The debug log: every line to stdout and to velmora.log in the user's data folder.</summary>
public sealed class DesktopLog : ILog, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter? file;
    private readonly HashSet<string> once = [];

    public DesktopLog(string? path, bool toStderr = false)
    {
        ToStderr = toStderr;
        if (path == null) return;
        try
        {
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (IOException e) { Console.Error.WriteLine($"Velmora: cannot open the log file {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"Velmora: cannot open the log file {path}: {e.Message}"); }
    }

    /// <summary>Keeps stdout free for listings (--dump-ui): lines go to stderr instead.</summary>
    public bool ToStderr { get; set; }

    public void Write(string line)
    {
        var stamped = $"{DateTime.Now:HH:mm:ss.fff} {line}";
        lock (gate)
        {
            if (ToStderr) Console.Error.WriteLine(line); else Console.WriteLine(line);
            file?.WriteLine(stamped);
        }
    }

    /// <summary>Writes a line the first time a given key is seen.</summary>
    public void Once(string key, string line)
    {
        lock (gate) { if (!once.Add(key)) return; }
        Write(line);
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
