namespace Corvane;

/// <summary>A valid stream root of another class, which the store must reject as a damaged save.</summary>
[Serializable]
public class OtherRecord
{
    public int value;
}
