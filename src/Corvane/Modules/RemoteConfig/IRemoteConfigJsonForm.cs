namespace Corvane.Modules.RemoteConfig;

/// <summary>A section whose JSON form is not its fields one by one: it reads and writes its own text.</summary>
public interface IRemoteConfigJsonForm
{
    /// <summary>Reads the section's JSON object; a text that does not fit throws <see cref="FormatException"/> or a JSON error.</summary>
    void ReadJson(string json);

    string WriteJson();
}
