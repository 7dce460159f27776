namespace Corvane.Modules.Save;

/// <summary>
/// The 32-bit key of a save object's unique name, as stored in the save file. Two interleaved djb2-style hashes
/// run over the name's UTF-16 code units (even and odd positions) up to the first code unit 0, then combine.
/// Skins key their saves with the same hash, so it must never change.
/// </summary>
public static class SaveKeyHash
{
    public static int Compute(string uniqueName)
    {
        ArgumentNullException.ThrowIfNull(uniqueName);
        uint h1 = 5381;
        uint h2 = 5381;
        var i = 0;
        while (i < uniqueName.Length && uniqueName[i] != '\0')
        {
            h1 = unchecked((h1 * 33) ^ uniqueName[i]);
            if (i + 1 >= uniqueName.Length || uniqueName[i + 1] == '\0') break;
            h2 = unchecked((h2 * 33) ^ uniqueName[i + 1]);
            i += 2;
        }
        return unchecked((int)(h1 + h2 * 1566083941u));
    }
}
