using Corvane.Modules.Save;

namespace Corvane.Modules.Audio;

/// <summary>
/// The "audio" save object: one volume per audio type. At each write it takes the controller's current volumes, one
/// entry per type in enumeration order; it survives the removal of account data.
/// </summary>
public sealed class AudioSave : ISaveObject
{
    public const string SAVE_NAME = "audio";

    public VolumeData[] VolumeDatas = [];

    // The controller's live volumes; an object no controller has taken yet keeps what it read.
    private IReadOnlyDictionary<AudioType, float>? volumes;

    internal void Attach(IReadOnlyDictionary<AudioType, float> liveVolumes) => volumes = liveVolumes;

    public void Flush()
    {
        if (volumes == null) return;
        var types = Enum.GetValues<AudioType>();
        var datas = new VolumeData[types.Length];
        for (var i = 0; i < types.Length; i++)
        {
            datas[i] = new VolumeData(types[i], volumes.TryGetValue(types[i], out var volume) ? volume : AudioController.DEFAULT_VOLUME);
        }
        VolumeDatas = datas;
    }
}
