namespace Corvane.Modules.Monetization;

/// <summary>
/// The monetization module's settings the settings page reads: whether the module runs, and its privacy-policy and
/// terms-of-use addresses. Products are sold only through the online layer, so the module is inactive in this build.
/// </summary>
public static class MonetizationSettings
{
    public const string PRIVACY_LINK = "";
    public const string TERMS_OF_USE_LINK = "";

    public static bool IsModuleActive => false;
}
