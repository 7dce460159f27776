using System.Text;
using System.Text.Json;

namespace HostSdk;

/// <summary>
/// The stored session, so the next start signs in silently: the token and the account id in one small file that only
/// the user can read (created with mode 600 on Unix; the user's own profile folder elsewhere), written atomically. A
/// damaged file is set aside, never read as a session.
/// </summary>
public sealed class SessionFile(string dataDirectory)
{
    public const string RELATIVE_PATH = "nvsdk_sdk/session.json";

    public string Path { get; } = System.IO.Path.Combine(dataDirectory, "nvsdk_sdk", "session.json");

    public (string Token, string AccountId)? Read()
    {
        if (!File.Exists(Path)) return null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(Path));
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("token", out var token) && token.ValueKind == JsonValueKind.String
                && root.TryGetProperty("accountId", out var account) && account.ValueKind == JsonValueKind.String)
            {
                return (token.GetString()!, account.GetString()!);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
        }
        SetAside();
        return null;
    }

    /// <summary>Writes the session with whether its account is a guest, as the services last said, so the file tells a guest's session from a named one.</summary>
    public void Write(string token, string accountId, bool isGuest)
    {
        OwnerOnlyFile.Write(Path, Encoding.UTF8.GetBytes(Payload.Of(("token", token), ("accountId", accountId), ("isGuest", isGuest))));
    }

    public void Delete()
    {
        try { File.Delete(Path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void SetAside()
    {
        try { File.Move(Path, Path + ".corrupt." + DateTime.UtcNow.Ticks); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
