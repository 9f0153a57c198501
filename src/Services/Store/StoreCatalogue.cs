/*
 * Supplies the fallback product list that SimulatedStoreService matches by exact, case-sensitive
 * id when its options carry no catalogue.
 */
namespace Burrowkeeps.Services;

/// <summary>The products the store sells: what a store console holds for this game, in US dollars.</summary>
public static class StoreCatalogue
{
    /// <summary>
    /// Only the NonConsumable entry is kept as owned once completed, which blocks a second
    /// purchase; the seven-day product is Consumable, so it can be bought again.
    /// </summary>
    public static IReadOnlyList<StoreProduct> Default { get; } =
    [
        Usd("burrowkeepsiap1", StoreProductType.Consumable, 1.99m, "40 Diamonds"),
        Usd("burrowkeepsiap2", StoreProductType.Consumable, 4.99m, "120 Diamonds"),
        Usd("burrowkeepsiap3", StoreProductType.Consumable, 9.99m, "3000 Diamonds"),
        Usd("burrowkeepsadticket1", StoreProductType.Consumable, 0.99m, "10 Ad Tickets"),
        Usd("burrowkeepsadticket2", StoreProductType.Consumable, 1.99m, "25 Ad Tickets"),
        Usd("burrowkeepsadticket3", StoreProductType.Consumable, 3.99m, "60 Ad Tickets"),
        Usd("burrowkeepsnoads7", StoreProductType.Consumable, 4.99m, "No Ads for 7 Days"),
        Usd("burrowkeepsremoveadslite", StoreProductType.NonConsumable, 9.99m, "Remove Ads"),
    ];

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine: 0.99m gives "$0.99", never
    /// "$0,99".
    /// </summary>
    public static StoreProduct Usd(string id, StoreProductType type, decimal price, string title) =>
        new(id, type, price, "USD", "$" + price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), title);
}
