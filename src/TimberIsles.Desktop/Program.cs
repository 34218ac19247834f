namespace TimberIsles.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Timber Isles");
        return 0;
    }
}
