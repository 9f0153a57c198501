using System.Reflection;
using Quorvane;

namespace Burrowkeeps.Game;

/// <summary>The version tag: the application's version followed by the A/B group, at least two digits.</summary>
public sealed class ABTestMgr : SingletonComponent<ABTestMgr>
{
    public string? Version;
    public bool useCustomSetting;
    public int customABGroupID = 1;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        Init();
    }

    public void Init()
    {
        var settings = SDKBundle.SDKSettings;
        string suffix = settings.enableAutoBuildNumber ? "" : SDKBundle.GetCurrentABGroupIndex(1).ToString("00");
        Version = ApplicationVersion() + suffix;
    }

    public int GetABValue() => SDKBundle.SDKSettings.enableAutoBuildNumber ? 1 : SDKBundle.GetCurrentABGroupIndex(1);

    public int GetMaxABGroupID() => SDKBundle.SDKSettings.manualBuilds.Count;

    private static string ApplicationVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(ABTestMgr).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "1.0.0";
        // The build adds "+<commit>" to the informational version; the tag wants the version alone.
        int plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }
}
