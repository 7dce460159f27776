namespace Corvane.Desktop;

/// <summary>The game's entry point; the composition root is filled in as the systems arrive.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        return 0;
    }
}
