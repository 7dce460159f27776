namespace NuvaroSDK;

/// <summary>Receives one SDK event, always on the engine's main thread.</summary>
public delegate void SdkEventHandler(string @event, string payloadJson);
