namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Island Flight: the host is being built.");
        return 0;
    }
}
