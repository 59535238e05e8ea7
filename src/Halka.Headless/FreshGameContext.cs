using System.Reflection;
using System.Runtime.Loader;

namespace Halka.Headless;

/// <summary>
/// A load context with its own copies of the game's assemblies (and of the code that drives them), so that the game's
/// static state starts from nothing. Libraries such as the font rasterizer and xunit are shared with the default context.
/// </summary>
public sealed class FreshGameContext : AssemblyLoadContext
{
    private static readonly string[] GameAssemblyNames = { "Halka", "Halka.Platform", "Halka.Common", "Halka.Headless" };
    private readonly string directory;
    private readonly HashSet<string> own;

    public FreshGameContext(string directory, string driverAssembly) : base("fresh game", isCollectible: false)
    {
        this.directory = directory;
        own = new HashSet<string>(GameAssemblyNames) { driverAssembly };
    }

    /// <summary>Whether this context loads its own copy of <paramref name="assembly"/> rather than sharing it.</summary>
    public bool Copies(Assembly assembly) => own.Contains(assembly.GetName().Name ?? "");

    protected override Assembly? Load(AssemblyName name)
    {
        if (name.Name == null || !own.Contains(name.Name))
        {
            return null;
        }
        string path = Path.Combine(directory, name.Name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
