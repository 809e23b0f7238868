namespace GateRally.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("benchmarks: coming with the renderer");
        return args.Length;
    }
}
