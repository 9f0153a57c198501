using Burrowkeeps.Services;

namespace Quorvane.Bundles.TQIAP;

/// <summary>One product of the game's catalogue.</summary>
public sealed class IAPData
{
    /// <summary>The store product id.</summary>
    public string id;
    public StoreProductType productType;
    /// <summary>Price in the catalogue's own currency (US dollars).</summary>
    public float defaultPrice;
    /// <summary>The price text: the game's own until the store's localised price replaces it.</summary>
    public string desc;
    /// <summary>The name of the game's reward kind for this product.</summary>
    public string rewardType;
    /// <summary>Reward units per purchased unit.</summary>
    public int rewardNum;
    /// <summary>Icon sprite path; empty for none.</summary>
    public string iconStr;

    public IAPData(string id, StoreProductType productType, float defaultPrice, string desc, string rewardType, int rewardNum, string iconStr)
    {
        this.id = id ?? "";
        this.productType = productType;
        this.defaultPrice = defaultPrice;
        this.desc = desc ?? "";
        this.rewardType = rewardType ?? "";
        this.rewardNum = rewardNum;
        this.iconStr = iconStr ?? "";
    }
}
