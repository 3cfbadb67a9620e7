namespace PuzzleAr;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("PuzzleAr");
        return 0;
    }
}
