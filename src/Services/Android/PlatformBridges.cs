using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>The publisher's install-source plug-in: which installer put the application on the device.</summary>
public interface IInstallSourceBridge
{
    /// <summary>The installer's package name; may be empty, or throw when the plug-in is missing.</summary>
    string GetPackageInstallerName();
}

/// <summary>Answers a fixed installer name, or throws when told to (a missing plug-in).</summary>
public sealed class FixedInstallSource(string? name, bool throws = false) : IInstallSourceBridge
{
    /// <summary>The store's installer: a desktop run behaves as an install from the store.</summary>
    public const string StoreInstaller = "com.android.vending";

    public string GetPackageInstallerName() =>
        throws ? throw new InvalidOperationException("com.tq.installsource.TQInstallSource is not available") : name ?? "";
}

/// <summary>The store-rating plug-in.</summary>
public interface IRatingBridge
{
    void ShowRate();
    void ShowJumpRate();
}

/// <summary>The desktop has no store to rate in: a request is logged (and recorded for tests), or throws when told to.</summary>
public sealed class LoggingRatingBridge(bool throws = false) : IRatingBridge
{
    public List<string> Calls { get; } = new();

    public void ShowRate() => Call("ShowRate");
    public void ShowJumpRate() => Call("ShowJumpRate");

    private void Call(string method)
    {
        Calls.Add(method);
        if (throws) throw new InvalidOperationException("com.aar.rate.RateUtils." + method + " failed (simulated)");
        Log.Info("[AndroidBridge] no store here to rate in, skipped com.aar.rate.RateUtils." + method + "()");
    }
}
