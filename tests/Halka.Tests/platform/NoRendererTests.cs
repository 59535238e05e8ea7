using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;
using Halka.Headless;
using Halka.Platform;

namespace Halka.Tests.platform;

/// <summary>The window's libraries belong to the desktop host: the game, the engine, the headless host and these tests run without them.</summary>
public sealed class NoRendererTests
{
    private static readonly string[] RendererAssemblies = { "MonoGame.Framework", "FontStashSharp.MonoGame" };

    private static bool IsRenderer(string name) => RendererAssemblies.Contains(name, StringComparer.OrdinalIgnoreCase);

    public static TheoryData<string> HeadlessAssemblies => new()
    {
        typeof(Init).Assembly.GetName().Name!,
        typeof(Scene).Assembly.GetName().Name!,
        typeof(HeadlessHost).Assembly.GetName().Name!,
        typeof(NoRendererTests).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(HeadlessAssemblies))]
    public void Nothing_headless_references_a_renderer_even_through_another_assembly(string name)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var pending = new Stack<(string name, string via)>();
        pending.Push((name, name));
        while (pending.TryPop(out (string name, string via) next))
        {
            if (!seen.Add(next.name))
            {
                continue;
            }
            Assert.False(IsRenderer(next.name), $"{name} references {next.name} through {next.via}");
            // The libraries beside the tests are followed; the framework's own cannot reach a renderer.
            string file = Path.Combine(AppContext.BaseDirectory, next.name + ".dll");
            if (File.Exists(file))
            {
                foreach (string reference in ReferencesOf(file))
                {
                    pending.Push((reference, $"{next.via} > {reference}"));
                }
            }
        }
    }

    [Fact]
    public void The_renderer_is_not_even_copied_beside_the_tests()
    {
        foreach (string renderer in RendererAssemblies)
        {
            Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, renderer + ".dll")), renderer);
        }
    }

    [Fact]
    public void A_headless_game_loads_no_renderer() => HeadlessHost.InFreshGame(() =>
    {
        HeadlessHost host = HeadlessHost.Boot(GameRoot.Create);
        host.Advance(1f);
        // The menu is up: its fonts measured, its pictures read, its labels laid out.
        Assert.True(Engine.gameBuilt);
        string[] loaded = AssemblyLoadContext.All.SelectMany(c => c.Assemblies).Select(a => a.GetName().Name ?? "").ToArray();
        Assert.DoesNotContain(loaded, IsRenderer);
        Assert.Contains("FontStashSharp.Rasterizers.StbTrueTypeSharp", loaded);
    });

    /// <summary>The assembly references in a file's metadata, read without loading it, so the check pulls nothing into the process.</summary>
    private static string[] ReferencesOf(string file)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        MetadataReader metadata = pe.GetMetadataReader();
        return metadata.AssemblyReferences.Select(h => metadata.GetString(metadata.GetAssemblyReference(h).Name)).ToArray();
    }
}
