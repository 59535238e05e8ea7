/*
 * Walks up from the test output folder to the nearest folder holding Halka.slnx and builds paths
 * below it. The search runs again on each call and throws once no parent is left.
 */
namespace Halka.Tests;

/// <summary>Finds files of the repository from the tests' output folder.</summary>
public static class RepositoryPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Halka.slnx")))
                {
                    return dir.FullName;
                }
            }
            throw new DirectoryNotFoundException("cannot find the repository (Halka.slnx) above " + AppContext.BaseDirectory);
        }
    }

    public static string Of(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());
}
