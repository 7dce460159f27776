namespace Corvane.Modules.Save;

/// <summary>One save handed to the writer: the container as it was flushed, and the backend to write it with.</summary>
internal sealed record SaveJob(GlobalSave Snapshot, BaseSaveWrapper Wrapper);
