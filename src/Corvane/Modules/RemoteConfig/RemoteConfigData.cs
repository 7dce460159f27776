namespace Corvane.Modules.RemoteConfig;

/// <summary>
/// Base of the typed sections of the remote configuration. A section reads its public fields from the JSON object of
/// its key; a missing property keeps the field's default. <see cref="RefuseInvalidValues"/> puts back the default of
/// every value a consumer could not use.
/// </summary>
public abstract class RemoteConfigData
{
    /// <summary>The section's key in the configuration text.</summary>
    public abstract string Key { get; }

    /// <summary>Whether tools write the section indented.</summary>
    public virtual bool PrettyPrint => true;

    /// <summary>Puts back the default of each value that would break its consumer, reporting each one refused.</summary>
    public virtual void RefuseInvalidValues(Action<string> refused) { }
}
