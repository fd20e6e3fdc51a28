namespace Zelvo.Pack;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Zelvo.Pack <content-folder> <archive>");
        return 2;
    }
}
