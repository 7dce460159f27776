namespace NuvaroSDK.Host;

/// <summary>A host data file or payload failed validation; the message is the text callers store or log.</summary>
public sealed class HostDataException : Exception
{
    public HostDataException(string message) : base(message) { }

    public HostDataException(string message, Exception? inner) : base(message, inner) { }
}
