/*
 * Finds the repository's root by climbing from the test binaries' folder to the first one that
 * holds Featherstorm.slnx, and builds paths from there.
 */
namespace Featherstorm.Packaging.Tests;

/// <summary>Paths in the repository these tests were built from.</summary>
internal static class Repository
{
    /// <summary>
    /// Searched for once, when the class is first used.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Featherstorm.slnx"))) return folder.FullName;
        throw new InvalidOperationException($"No Featherstorm.slnx above {AppContext.BaseDirectory}.");
    }
}
