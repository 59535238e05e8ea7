namespace Halka.Tools;

/// <summary>The repository the content tools write into: the folder holding Halka.slnx, from the working directory up.</summary>
public static class RepositoryRoot
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Halka.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("run inside the repository, or pass its root as the first argument");
    }
}
