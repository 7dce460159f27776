using Ludix.Core;

namespace NuvaroSDK.Host;

/// <summary>Runs the one-frame wait of <see cref="HostCloudMarks"/> on its surviving object "NuvaroSdkHostCloudMarks".</summary>
public sealed class HostCloudMarksPump : Component
{
}
