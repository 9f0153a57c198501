namespace Burrowkeeps.Game;

/// <summary>
/// Cash and diamonds. Every set is stored at once and announced, also when the amount stays the same.
/// The manager sets no bound: spenders test affordability themselves and add a negative amount.
/// </summary>
public sealed class CurrencyMgr : Singleton<CurrencyMgr>
{
    public const double DEFAULT_GOLD = 500;
    public const string GOLD = "Gold";
    public const string DIAMOND = "Diamond";

    private double m_gold;
    private int m_diamond;

    public void Init()
    {
        m_gold = SavedValue.TryGetDouble(GOLD, out var gold) ? gold : DEFAULT_GOLD;
        m_diamond = LocalSave.GetInt(DIAMOND, 0);
    }

    public void Clear() { }

    public double Gold
    {
        get => m_gold;
        set
        {
            var old = m_gold;
            m_gold = value;
            LocalSave.SetDouble(GOLD, value);
            Msg.GoldChange(value - old, value);
        }
    }

    public int Diamond
    {
        get => m_diamond;
        set
        {
            var old = m_diamond;
            m_diamond = value;
            LocalSave.SetInt(DIAMOND, value);
            Msg.DiamondChange(value - old, value);
        }
    }

    public void AddCoins(double amount) => Gold = Gold + amount;

    // A stored amount near the top must not wrap round to a negative one.
    public void AddDiamonds(int amount) => Diamond = (int)Math.Clamp((long)Diamond + amount, int.MinValue, int.MaxValue);

    public void SetCoins(double amount) => Gold = amount;

    public void SetDiamonds(int amount) => Diamond = amount;

    public void SetCurrency(double gold, int diamond)
    {
        Gold = gold;
        Diamond = diamond;
    }

    public void ResetCurrency() => SetCurrency(0, 0);
}
