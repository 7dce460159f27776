namespace Ludix.Web;

/// <summary>Why a web request did not succeed, in the kinds a caller can explain to a person.</summary>
public enum WebRequestFailure
{
    /// <summary>The request succeeded.</summary>
    None = 0,

    /// <summary>The address is not an http or https URL.</summary>
    InvalidAddress = 1,

    /// <summary>Nothing answered at the address: the name is unknown, or the connection was refused or could not be made.</summary>
    NoAnswer = 2,

    /// <summary>No complete answer came within the time-out.</summary>
    TimedOut = 3,

    /// <summary>The origin is pinned and the server showed another certificate.</summary>
    CertificateRejected = 4,

    /// <summary>A secure connection could not be set up for another reason (an untrusted certificate, a server without TLS).</summary>
    SecureConnectionFailed = 5,

    /// <summary>The server answered with a status that is not a success; <see cref="WebRequestOperation.StatusCode"/> says which.</summary>
    HttpStatus = 6,

    /// <summary>Any other failure: the answer was cut short or broke the protocol, or a local file could not be read.</summary>
    Other = 7,

    /// <summary>The device reports no network, so nothing was sent.</summary>
    NoNetwork = 8,
}
