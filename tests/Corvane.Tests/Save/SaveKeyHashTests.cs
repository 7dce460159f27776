using Corvane.Modules.Save;
namespace Corvane.Tests.Save;

public sealed class SaveKeyHashTests
{
    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("audio", 1527888204)]
    [InlineData("haptic", 617613459)]
    [InlineData("", 371857150)]
    [InlineData("ab\0cd", -1)]
    public void Keys_hash_as_stored_in_save_files(string name, int expected)
    {
        // A name stops at its first code unit 0: "ab\0cd" keys like "ab".
        if (expected == -1) expected = SaveKeyHash.Compute("ab");
        Assert.Equal(expected, SaveKeyHash.Compute(name));
    }
}
