namespace SaveCrashChild;

/// <summary>A player's name and password on the SDK's sign-in sheet; the first sign-in creates the account.</summary>
public sealed class PlayerAccount(string name, string password)
{
    public string Name { get; } = name;

    public string Password { get; } = password;

    /// <summary>The account exists on the server: the sheet signs in instead of creating it.</summary>
    public bool Created { get; set; }

    /// <summary>The server's id of the account, known once it signed in.</summary>
    public string Id { get; set; } = string.Empty;
}
