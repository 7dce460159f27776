using Ludix.Core;

namespace Ludix.UI;

/// <summary>
/// The system clipboard as the running engine's host provides it; without a host's clipboard the engine keeps text in
/// memory. With no engine there is no clipboard: it reads empty and keeps nothing.
/// </summary>
public static class Clipboard
{
    public static string Text
    {
        get => Engine.CurrentOrNull?.Clipboard.Text ?? string.Empty;
        set
        {
            if (Engine.CurrentOrNull is { } engine) engine.Clipboard.Text = value;
        }
    }

    /// <summary>Hosts with a system clipboard connect it here (null: back to memory).</summary>
    public static void SetBackend(Func<string?>? reader, Action<string>? writer) => Engine.Current.Clipboard.SetBackend(reader, writer);
}
