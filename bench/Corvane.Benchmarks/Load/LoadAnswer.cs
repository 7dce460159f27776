namespace Corvane.Benchmarks.Load;

/// <summary>One answered request: its status, its body and its ETag (null when it sent none).</summary>
internal readonly record struct LoadAnswer(int Status, string Body, string? ETag);
