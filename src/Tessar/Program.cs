namespace Tessar.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine($"{Tessar.GameInfo.Name} {Tessar.GameInfo.Version}");
        return 0;
    }
}
