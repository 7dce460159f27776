namespace Corvane.Modules.UI.Messages;

/// <summary>The system message of this run; ending the run stops its toast and destroys its canvas.</summary>
public sealed class SystemMessageLayer : IDisposable
{
    public SystemMessage? Message { get; set; }

    public void Dispose()
    {
        var message = Message;
        Message = null;
        if (message != null && !message.IsDestroyed) message.Close();
    }
}
