namespace Halka.Server;

public static class Program
{
    public static void Main(string[] args) => ServerApp.Build(args).Run();
}
