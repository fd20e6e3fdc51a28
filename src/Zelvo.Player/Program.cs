namespace Zelvo.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Zelvo player");
        return 0;
    }
}
