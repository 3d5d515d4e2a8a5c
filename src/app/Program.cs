namespace EchoPet;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("EchoPet: the desktop host is not wired up yet.");
        return 1;
    }
}
