namespace Velmora.Desktop.Platform;

/// <summary>
/// Where the game keeps its files: the device id in the user's config folder, the log and the
/// embedded backend's database in the user's data folder. VELMORA_HOME puts both under one
/// folder (tests use it to keep runs apart).
/// </summary>
public static class UserFolders
{
    private static string Base(Environment.SpecialFolder folder, string sub)
    {
        var home = Environment.GetEnvironmentVariable("VELMORA_HOME");
        var dir = !string.IsNullOrWhiteSpace(home)
            ? Path.Combine(home, sub)
            : Path.Combine(Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create), "Velmora");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string Config => Base(Environment.SpecialFolder.ApplicationData, "config");
    public static string Data => Base(Environment.SpecialFolder.LocalApplicationData, "data");
}
