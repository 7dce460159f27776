namespace Ludix.UI;

/// <summary>One engine's clipboard: the system's, when its host connects one, otherwise text kept in memory.</summary>
internal sealed class ClipboardStore
{
    private string fallback = string.Empty;
    private Func<string?>? read;
    private Action<string>? write;

    public string Text
    {
        get => read?.Invoke() ?? fallback;
        set
        {
            if (write != null) write(value ?? string.Empty);
            else fallback = value ?? string.Empty;
        }
    }

    public void SetBackend(Func<string?>? reader, Action<string>? writer)
    {
        read = reader;
        write = writer;
    }
}
