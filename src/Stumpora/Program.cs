namespace Stumpora;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Stumpora");
        return args.Length >= 0 ? 0 : 1;
    }
}
