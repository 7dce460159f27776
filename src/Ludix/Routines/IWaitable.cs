namespace Ludix.Routines;

/// <summary>Something a routine can wait for by yielding it: the routine resumes once <see cref="IsDone"/> is true.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
