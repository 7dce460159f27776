namespace HostServices.Data;

/// <summary>One accepted telemetry event: its name and its properties as a compact JSON object.</summary>
public sealed record TelemetryRow(string Name, string PropertiesJson, long? ClientMs);
