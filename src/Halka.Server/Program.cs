/*
 * Starts the process and makes the result of ServerApp.RunAsync its exit code.
 */
namespace Halka.Server;

public static class Program
{
    public static Task<int> Main(string[] args) => ServerApp.RunAsync(args);
}
