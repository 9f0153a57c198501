using Burrowkeeps.Engine;
using Burrowkeeps.Game.Tests.Economy;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Game.Tests.Monetisation;

/// <summary>
/// The economy test set-up with the bundle started afresh over fake services that answer on the
/// frame clock, and a first world whose room 100 is unlocked unless a test says otherwise.
/// </summary>
public abstract class MonetisationTestBase : EconomyTestBase
{
    protected ServiceSet Services = null!;
    protected readonly SDKBundleSettings Settings = new()
    {
        enableOpenIntervalTime = false,
        interstitialIntervalTime = 30f,
        androidRewardAdUnitID = "rv",
        androidInterstitialAdUnitID = "is",
    };

    protected MonetisationTestBase()
    {
        BundleState.ResetAll();
        UseServices(new ServiceOptions { Kind = ServiceKind.Fake });
        SDKBundle.UseSettings(Settings);
        // As after a start-up from the store with the privacy gates through: events go out at once.
        AnalyticsManager.StartForTests();
    }

    protected FakeAdMediationService Ads => (FakeAdMediationService)Services.Ads;
    protected FakeStoreService StoreService => (FakeStoreService)Services.Store;
    protected FakeAnalyticsSdk Analytics => (FakeAnalyticsSdk)Services.Analytics[0];

    protected void UseServices(ServiceOptions options)
    {
        if (Services is not null) Loop.RemoveSystem(Services.Ticker);
        Services = SDKServices.Start(options, Loop);
    }

    /// <summary>World 100 with rooms 100 and 200 (and building 409 when asked), room 100 in the given state.</summary>
    protected void StartWorld(RoomState room100 = RoomState.Unlock, bool withRoom100 = true, int? building409Level = null)
    {
        var rooms = new List<string> { "Index\tRoomType\tPrefabName\tLayer\tCashReward\tNewCharIndex\tRoomDesc" };
        if (withRoom100) rooms.Add("100\tHouse\tRoom_House_01\t0\t120\t0\tA place to sleep");
        rooms.Add("200\tGarage\tRoom_Garage_01\t0\t0\t0\tTrucks");
        LoadRows(RefRoom.cacheMap, rooms.ToArray());
        RefBuilding.cacheListMap.Clear();
        if (building409Level is { } level)
        {
            LoadRows(RefBuilding.cacheMap,
                "Index\tBuildingID\tRoomID\tName\tBuildingType\tBuildingScriptType\tIconStr\tPreIndex\tPrefabName\tWorldResTypes\tWorldResNums\tCashCost\tBuildTime",
                "40901\t409\t400\tScrap Area\tShelter\tBase\ticon\t\tscrap_01\tMetal\t5\t100\t10");
            Store.SetInt("100_Building_409_Level", level);
        }
        else
        {
            LoadRows(RefBuilding.cacheMap,
                "Index\tBuildingID\tRoomID\tName\tBuildingType\tBuildingScriptType\tIconStr\tPreIndex\tPrefabName\tWorldResTypes\tWorldResNums\tCashCost\tBuildTime");
        }
        if (withRoom100) Store.SetInt("100_Room_100_RoomState", (int)room100);
        StartWorlds(100);
    }

    /// <summary>The monetisation wrapper and the ad facade started, the first adverts loaded.</summary>
    protected TQSDKMgr StartWrapper()
    {
        var sdk = TQSDKMgr.Instance;
        sdk.Init();
        AdManager.Instance.Init();
        Loop.Run(60);
        return sdk;
    }

    protected void RunSeconds(float seconds) => Loop.Run((int)MathF.Ceiling(seconds * 60f));

    protected int Tips(string text) => PendingCalls.Calls.Count(c => c == "TQMsgTipWindow.ShowTip " + text);

    public override void Dispose()
    {
        RefBuilding.cacheListMap.Clear();
        BundleState.ResetAll();
        base.Dispose();
    }
}
