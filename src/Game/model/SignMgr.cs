using System.Globalization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

public enum SignState
{
    CanSign = 0,
    Signed = 1,
    SignLock = 2,
}

/// <summary>
/// The daily sign-in ladder: one step per local calendar day, in order, each paying cash. The day of
/// the last claim is kept as the "en-US" general date text of its local midnight.
/// </summary>
public sealed class SignMgr : Singleton<SignMgr>
{
    public const string LAST_SIGNED_TIME = "LastSignedTime";

    // The "en-US" general date-and-time pattern, spelled out: the culture data of some platforms puts
    // a narrow no-break space before AM/PM, and the saved text must not depend on that.
    public const string DATE_PATTERN = "M/d/yyyy h:mm:ss tt";

    public readonly List<SignInfo> signInfoList = new();
    /// <summary>Whole days from the last claim's date to today (local); negative when it lies ahead.</summary>
    public int dayInterval;

    private string? m_reportedText;

    public void Init()
    {
        dayInterval = CountDayInterval();
        InitList();
    }

    public void Clear() { }

    private void InitList()
    {
        signInfoList.Clear();
        foreach (var row in RefSign.cacheMap.Values) signInfoList.Add(new SignInfo(row));
    }

    /// <summary>Sign-ins so far; it is the task counter "SignInDay" and read from the store each time.</summary>
    public int SignDay
    {
        get => LocalSave.GetInt(TaskType.SignInDay, 0);
        set
        {
            LocalSave.SetInt(TaskType.SignInDay, value);
            Msg.TaskValueChange(TaskType.SignInDay);
            Msg.SignDayChange(SignDay);
        }
    }

    /// <summary>The stored text; yesterday's local date when none is stored.</summary>
    public string LastSignedTime
    {
        get => SavedValue.TryGetText(LAST_SIGNED_TIME, out var text) ? text : FormatDate(Today().AddDays(-1));
        set => LocalSave.SetString(LAST_SIGNED_TIME, value);
    }

    public void RefreshList()
    {
        dayInterval = CountDayInterval();
        foreach (var info in signInfoList) info.Refresh();
    }

    public bool HasCanSign()
    {
        RefreshList();
        foreach (var info in signInfoList)
            if (info.signState == SignState.CanSign) return true;
        return false;
    }

    public SignInfo? GetSignInfo(int day)
    {
        foreach (var info in signInfoList)
            if (info.refSign.Day == day) return info;
        return null;
    }

    public void TrySign(int day)
    {
        var info = GetSignInfo(day);
        if (info is null)
        {
            Log.Error("signInfo is null:" + day.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (info.signState != SignState.CanSign) return;
        SignDay = SignDay + 1;
        LastSignedTime = FormatDate(Today());
        dayInterval = CountDayInterval();
        info.Refresh();
        // The reward is cash whatever the row's reward kind says.
        CurrencyMgr.Instance.AddCoins(info.refSign.RewardNum);
    }

    private int CountDayInterval()
    {
        var today = Today();
        var text = LastSignedTime;
        if (!TryParseDate(text, out var last))
        {
            // A text the game did not write: treated as no claim yet, like an absent one.
            if (text != m_reportedText) SavedValue.ReportUnreadable(LAST_SIGNED_TIME, text, "an \"en-US\" date");
            m_reportedText = text;
            last = today.AddDays(-1);
        }
        return (today - last).Days;
    }

    private static DateTime Today() => GameClock.LocalNow.Date;

    public static string FormatDate(DateTime date) => date.ToString(DATE_PATTERN, GameCulture.EnUs);

    public static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParseExact(text, DATE_PATTERN, GameCulture.EnUs, DateTimeStyles.None, out date)
        || DateTime.TryParse(text, GameCulture.EnUs, DateTimeStyles.None, out date);
}

public sealed class SignInfo
{
    public readonly RefSign refSign;
    public SignState signState;

    public SignInfo(RefSign row)
    {
        refSign = row;
        Refresh();
    }

    /// <summary>At most one step is claimable: the next one, on a later calendar day than the last claim.</summary>
    public void Refresh()
    {
        var mgr = SignMgr.Instance;
        var signed = mgr.SignDay;
        if (refSign.Day <= signed) signState = SignState.Signed;
        else if (refSign.Day == signed + 1 && mgr.dayInterval > 0) signState = SignState.CanSign;
        else signState = SignState.SignLock;
    }
}
