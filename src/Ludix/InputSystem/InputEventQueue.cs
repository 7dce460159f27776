namespace Ludix.InputSystem;

/// <summary>
/// The presses and releases not yet seen by a frame, oldest first, in a ring that grows only when a burst outruns it
/// (so steady play allocates nothing).
/// </summary>
internal sealed class InputEventQueue
{
    private InputEvent[] items = new InputEvent[64];
    private int head;

    public int Count { get; private set; }

    public ref readonly InputEvent Peek() => ref items[head];

    public void Enqueue(in InputEvent e)
    {
        if (Count == items.Length)
        {
            var grown = new InputEvent[items.Length * 2];
            for (var i = 0; i < Count; i++) grown[i] = items[(head + i) % items.Length];
            items = grown;
            head = 0;
        }
        items[(head + Count) % items.Length] = e;
        Count++;
    }

    public void Dequeue()
    {
        head = (head + 1) % items.Length;
        Count--;
    }

    public void Clear()
    {
        head = 0;
        Count = 0;
    }
}
