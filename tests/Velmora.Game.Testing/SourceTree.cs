using System.Runtime.CompilerServices;

namespace Velmora.Game.Testing;

/// <summary>The repository these tests were compiled from.</summary>
public static class SourceTree
{
    /// <summary>
    /// Found from this file's path at compile time: builds may put binaries outside the tree
    /// (VELMORA_SLOT), so walking up from the binary finds nothing.
    /// </summary>
    public static string Root { get; } = Find();

    private static string Find([CallerFilePath] string here = "")
    {
        for (var dir = new FileInfo(here).Directory; dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Velmora.slnx above " + here);
    }
}
