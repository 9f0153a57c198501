/*
 * Works out the numbers of one horde for the rest of the manager. BuildDefenseConfig multiplies
 * the workers' damage per second by a target time into a damage budget, takes the boss's hit
 * points and the zombie count from it, and then has BuildDefenseZombieRewardConfig lay out the
 * variants and add up the hit points. The defender lists must be filled first, since the damage
 * and the head count are read from them. The results stay in the m_defense fields; a zero count,
 * hit point value or interval counts as not built, and its getter then falls back to a default.
 */
namespace Burrowkeeps.Game;

// The horde's numbers, computed once per defence from the defenders' firepower and the protection
// level. Every intermediate is a single-precision float, as the worked table of the design holds.
public sealed partial class ZombieHordeViewMgr
{
    public const int DEFENSE_ZOMBIE_HP = 150;
    public const float DEFENSE_TARGET_TIME = 240f;
    public const float DEFENSE_TARGET_TIME_REDUCE_PER_PROTECTION_LEVEL = 30f;
    public const int DEFENSE_BOSS_HP_PER_HUMAN = 200;
    public const float DEFENSE_BOSS_HP_TIME_RATE = 0.1f;
    public const float DEFENSE_BOSS_HP_MAX_TIME_RATE = 0.2f;
    public const int DEFENSE_ZOMBIE_COUNT_PER_WORKER = 6;
    public const float DEFENSE_SPAWN_INTERVAL = 0.1f;
    public const int DEFENSE_TOTAL_ZOMBIE_COUNT_MIN = 20;
    public const int DEFENSE_TOTAL_ZOMBIE_COUNT_MAX = 900;
    public const int ZOMBIE_HORDE_ROUND = 10;
    public const float EX_ZOMBIE_RATE = 0.05f;
    public const float DEFENSE_WORKER_MIN_DPS = 50f;
    public const float DEFENSE_WORKER_BASE_DAMAGE = 25f;
    public const float DEFENSE_WORKER_SHOTS_PER_SECOND = 2f;

    public int m_defenseMaxZombieCount, m_defenseTotalZombieCount, m_defenseZombieHp, m_defenseBossHp, m_defenseTotalZombieHp;
    public float m_defenseSpawnInterval;
    public readonly List<ZombieVariant> m_defenseZombieVariantList = new();

    /// <summary>
    /// Zeroing the fields puts the getters below back on their fallbacks, so they still answer with
    /// positive numbers between defences.
    /// </summary>
    public void ClearDefenseConfig()
    {
        m_defenseMaxZombieCount = m_defenseTotalZombieCount = m_defenseZombieHp = m_defenseBossHp = m_defenseTotalZombieHp = 0;
        m_defenseSpawnInterval = 0f;
        m_defenseZombieVariantList.Clear();
    }

    /// <summary>Ceiling to int; plus infinity converts to the smallest int, as the platform conversion does.</summary>
    private static int CeilToInt(float v) => ToInt(MathF.Ceiling(v));

    private static int FloorToInt(float v) => ToInt(MathF.Floor(v));

    /// <summary>
    /// NaN and values outside the int range are caught before the cast, because C# leaves the
    /// result of such a cast unspecified.
    /// </summary>
    private static int ToInt(float v) => float.IsNaN(v) || float.IsInfinity(v) || v >= 2147483648f || v < -2147483648f ? int.MinValue : (int)v;

    public void BuildDefenseConfig()
    {
        m_defenseZombieHp = DEFENSE_ZOMBIE_HP;
        float t = GetDefenseTargetTime();
        float dps = MathF.Max(GetDefenseWorkerDps(), DEFENSE_WORKER_MIN_DPS);
        // The damage budget. Four workers with their multipliers at 1 deal 50 a second each, so at
        // protection level 0 it is 200 * 240 = 48000.
        float d = MathF.Max(dps, 1f) * t;
        int h = GetDefenseHumanCount();
        // 200 hit points per defender, but at least a tenth and at most a fifth of the budget. Ten
        // defenders and 48000 give max(2000, 4800) = 4800, below the cap of 9600.
        m_defenseBossHp = CeilToInt(MathF.Min(MathF.Max(DEFENSE_BOSS_HP_PER_HUMAN * h, DEFENSE_BOSS_HP_TIME_RATE * d), DEFENSE_BOSS_HP_MAX_TIME_RATE * d));
        m_defenseMaxZombieCount = GetDefenseWorkerZombieLimit();
        m_defenseSpawnInterval = DEFENSE_SPAWN_INTERVAL;
        int byTime = CeilToInt(t / DEFENSE_SPAWN_INTERVAL);
        // Zombies that use up what the boss leaves: (48000 - 4800) / 150 = 288. Time alone would
        // allow 240 / 0.1 = 2400, so 288 is taken.
        int byHp = CeilToInt(MathF.Max(0f, d - m_defenseBossHp) / m_defenseZombieHp);
        int n = Math.Min(byTime, byHp);
        // The order settles conflicts: the count is first raised to the field limit, then capped
        // at 900 even if that limit is higher, and the floor of 20 comes last.
        n = Math.Max(n, m_defenseMaxZombieCount);
        n = Math.Min(n, DEFENSE_TOTAL_ZOMBIE_COUNT_MAX);
        m_defenseTotalZombieCount = Math.Max(n, DEFENSE_TOTAL_ZOMBIE_COUNT_MIN);
        // Must come last, as it reads the fields set above through their getters.
        BuildDefenseZombieRewardConfig();
    }

    /// <summary>The variants by spawn index and the horde's total hit points (boss included), on which the kill coins rest.</summary>
    public void BuildDefenseZombieRewardConfig()
    {
        m_defenseZombieVariantList.Clear();
        m_defenseTotalZombieHp = GetDefenseBossHp();
        int n = GetDefenseTotalZombieCount();
        if (n <= 0) return;
        int e = GetExZombieCount(n);
        for (int i = 0; i < n; i++)
        {
            var v = GetNormalZombieVariant(i, n, e);
            m_defenseZombieVariantList.Add(v);
            m_defenseTotalZombieHp += GetDefenseZombieHp(v);
        }
    }

    /// <summary>The defenders' combined damage per second: workers only, a dead one adds nothing.</summary>
    public float GetDefenseWorkerDps()
    {
        float dps = 0f;
        foreach (var w in m_defenseWorkerViewList)
        {
            if (w is null || w.state == HumanState.Dead) continue;
            dps += w.weaponDamageMul * DEFENSE_WORKER_BASE_DAMAGE * w.weaponSpeedMul * w.injuredSpeedMul * DEFENSE_WORKER_SHOTS_PER_SECOND;
        }
        return dps;
    }

    public int GetDefenseWorkerZombieLimit()
    {
        int n = DEFENSE_ZOMBIE_COUNT_PER_WORKER * m_defenseWorkerViewList.Count;
        // With no workers the limit is 1, which keeps the fallback total above zero.
        return n > 0 ? n : 1;
    }

    public int GetDefenseHumanCount() => m_defenseWorkerViewList.Count + m_defenseSurvivorViewList.Count;

    /// <summary>
    /// Level 3 gives 240 - 90 = 150 seconds, and with it a smaller damage budget.
    /// </summary>
    public float GetDefenseTargetTime() => MathF.Max(0f, DEFENSE_TARGET_TIME - DEFENSE_TARGET_TIME_REDUCE_PER_PROTECTION_LEVEL * m_defenseProtectionLevel);

    /// <summary>
    /// Adding 0.5 before the floor rounds to the nearest: 30 zombies give 2 Ex, 100 give 5.
    /// </summary>
    public static int GetExZombieCount(int zombieCount) => Math.Clamp(FloorToInt(EX_ZOMBIE_RATE * zombieCount + 0.5f), 0, Math.Max(0, zombieCount));

    public static float GetExZombieInterval(int zombieCount, int exZombieCount) => exZombieCount <= 0 ? 0f : (float)zombieCount / exZombieCount;

    /// <summary>Ex zombies spread evenly: each closes a stretch of n / e zombies.</summary>
    public static ZombieVariant GetNormalZombieVariant(int index, int zombieCount, int exZombieCount)
    {
        if (zombieCount <= 0 || exZombieCount <= 0) return ZombieVariant.Normal;
        float k = GetExZombieInterval(zombieCount, exZombieCount);
        // An Ex zombie stands where the index crosses a multiple of k. For 100 zombies and 5 Ex, k
        // is 20, so indices 19, 39, 59, 79 and 99 are Ex.
        return FloorToInt((index + 1) / k) > FloorToInt(index / k) ? ZombieVariant.Ex : ZombieVariant.Normal;
    }

    public int GetDefenseZombieHp(ZombieVariant variant) => Math.Max(1, CeilToInt(ZombieView.GetHpMul(variant) * GetDefenseZombieHp()));

    public int GetDefenseMaxZombieCount() => m_defenseMaxZombieCount > 0 ? m_defenseMaxZombieCount : GetDefenseWorkerZombieLimit();

    public int GetDefenseTotalZombieCount() => m_defenseTotalZombieCount > 0 ? m_defenseTotalZombieCount : ZOMBIE_HORDE_ROUND * GetDefenseMaxZombieCount();

    public int GetDefenseBossHp() => m_defenseBossHp > 0 ? m_defenseBossHp : DEFENSE_BOSS_HP_PER_HUMAN * Math.Max(1, GetDefenseHumanCount());

    public int GetDefenseZombieHp() => m_defenseZombieHp > 0 ? m_defenseZombieHp : DEFENSE_ZOMBIE_HP;

    public float GetDefenseSpawnInterval() => m_defenseSpawnInterval > 0f ? m_defenseSpawnInterval : DEFENSE_SPAWN_INTERVAL;

    public ZombieVariant GetDefenseZombieVariant(int index) =>
        index >= 0 && index < m_defenseZombieVariantList.Count ? m_defenseZombieVariantList[index] : ZombieVariant.Normal;

    private int CountExZombies()
    {
        int n = 0;
        foreach (var v in m_defenseZombieVariantList) if (v == ZombieVariant.Ex) n++;
        return n;
    }
}
