namespace NuvaroSDK.Host;

/// <summary>Where the cloud gate keeps the upload reasons that wait for it to open, per account key.</summary>
public interface ICloudReasonStore
{
    /// <summary>The account's pending reasons in the order added, without repeats.</summary>
    IReadOnlyList<string> Get(string account);

    void Add(string account, string reason);

    /// <summary>Forgets the account's reasons once they went to the SDK.</summary>
    void MarkSubmitted(string account);
}
