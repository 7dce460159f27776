using Corvane.Modules.Pooling;
using Ludix.AudioSystem;
using Ludix.Core;

namespace Corvane.Modules.UI.Cloud;

/// <summary>One kind of coin cloud: the flying element's template, its spread radius, its sounds and its element pool.</summary>
public sealed class FloatingCloudCase
{
    public string name = string.Empty;

    /// <summary>Builds one flying element (a UI object).</summary>
    public Template? template;

    public AudioClip? appearAudioClip;

    public AudioClip? collectAudioClip;

    public float cloudRadius = FloatingCloudSettings.DEFAULT_RADIUS;

    public Pool? Pool { get; internal set; }
}
