namespace Corvane.Modules.Save;

/// <summary>One save handed to the writer: the container as it was flushed, the backend to write it with, and the files of its store.</summary>
internal sealed record SaveJob(GlobalSave Snapshot, BaseSaveWrapper Wrapper, SaveFiles Files);
