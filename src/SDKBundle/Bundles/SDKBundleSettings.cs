namespace Quorvane.Bundles;

// Only the fields the game's version tag reads for now; the settings asset comes with the bundle's own work.
public sealed class SDKBundleSettings
{
    /// <summary>The build number is automatic: no A/B suffix is added to the version.</summary>
    public bool enableAutoBuildNumber;

    public List<string> manualBuilds = new();
}
