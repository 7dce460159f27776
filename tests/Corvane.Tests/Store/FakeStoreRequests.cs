namespace Corvane.Tests.Store;

/// <summary>Stands where the SDK's catalog request is: keeps each request's callback until the test answers it.</summary>
internal sealed class FakeStoreRequests
{
    private readonly List<Action<string>> pending = new();

    public int Count { get; private set; }

    public int Pending => pending.Count;

    public void Request(Action<string> completed)
    {
        Count++;
        pending.Add(completed);
    }

    /// <summary>Answers the oldest open request.</summary>
    public void Answer(string payload)
    {
        Assert.NotEmpty(pending);
        var next = pending[0];
        pending.RemoveAt(0);
        next(payload);
    }

    /// <summary>Takes the oldest open request without answering it (it can be answered late by hand).</summary>
    public Action<string> Take()
    {
        var next = pending[0];
        pending.RemoveAt(0);
        return next;
    }
}
