namespace Ludix.UI;

/// <summary>The system clipboard as the host provides it; without a host it keeps text in memory.</summary>
public static class Clipboard
{
    private static string fallback = string.Empty;
    private static Func<string?>? read;
    private static Action<string>? write;

    public static string Text
    {
        get => read?.Invoke() ?? fallback;
        set
        {
            if (write != null) write(value ?? string.Empty);
            else fallback = value ?? string.Empty;
        }
    }

    /// <summary>Hosts with a system clipboard connect it here (null: back to memory).</summary>
    public static void SetBackend(Func<string?>? reader, Action<string>? writer)
    {
        read = reader;
        write = writer;
    }
}
