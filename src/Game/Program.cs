namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("tarnwick: the game is not built yet");
        return 1;
    }
}
