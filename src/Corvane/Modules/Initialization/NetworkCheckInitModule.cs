using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.Initialization;

/// <summary>
/// The "Network Check" module: builds the connectivity popup from its template, named "[Network Check Popup]", and
/// points it at the project's probe address (without one the popup never shows).
/// </summary>
[RegisterModule(MODULE_NAME)]
public sealed class NetworkCheckInitModule : InitModule
{
    public const string MODULE_NAME = "Network Check";

    /// <summary>Builds the popup's look; the game supplies it.</summary>
    public Template<NetworkCheckPopup>? template;

    public override string ModuleName => MODULE_NAME;

    public override void CreateComponent()
    {
        if (template == null)
        {
            Log.Error("[Network Check]: The popup template is not set; the connection is not watched.");
            return;
        }
        var popup = template.Instantiate(null);
        popup.GameObject.Name = NetworkCheckPopup.OBJECT_NAME;
        popup.Init(Initializer.InitSettings?.connectionProbeUrl ?? string.Empty);
    }
}
