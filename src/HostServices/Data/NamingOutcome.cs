namespace HostServices.Data;

/// <summary>What became of a request to give a guest account a name and a password.</summary>
public enum NamingOutcome
{
    /// <summary>The guest is now a named account, with the same id and everything it had.</summary>
    Named,

    /// <summary>Another account has the name (names compare without case); the guest stays a guest.</summary>
    NameTaken,

    /// <summary>The account has a name already; a name is given once.</summary>
    AlreadyNamed,

    /// <summary>There is no such account.</summary>
    NoAccount,
}
