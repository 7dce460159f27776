using Corvane.Modules.Save;

namespace Corvane.Modules.Skins;

/// <summary>The selected skins ("Skin Controller Save"): one skin hash per database.</summary>
public sealed class SkinControllerSave : ISaveObject
{
    public int[] selectedSkins = Array.Empty<int>();

    public int SelectedSkinsCount => selectedSkins.Length;

    public int GetSelectedSkin(int index) => selectedSkins[index];

    internal bool Contains(int hash) => Array.IndexOf(selectedSkins, hash) >= 0;

    public void Flush()
    {
    }
}
