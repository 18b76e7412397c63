namespace Sumtopia;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sumtopia");
        return 0;
    }
}
