using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The Airdrop offer in the yard: while the offer shows, a crate floats down on its parachute at the
/// base's drop point (with a hand hinting at it in a player's first runs); a tap opens the airdrop
/// window; once the offer is taken the camera turns to the crate, five rounds of items fly out of it
/// into the piles, half a minute of base production is credited and the crate fades away.
/// </summary>
public sealed class AirdropProxy : Behaviour
{
    public const string AIRDROP_TIP_TIMES_KEY = "AIRDROP_TIP_TIMES";
    public const int DEFAULT_TIP_TIMES = 3;
    public const string APPEAR_CLIP = "airdrop_appear", DISAPPEAR_CLIP = "airdrop_disappear", DISAPPEAR = "Disappear";
    public const string CLICK_POOL = "Other", CLICK_NAME = "SceneClick";
    public const int PASSES = 5;
    public const float PASS_GAP = 0.2f, FLY_TIME = 0.5f, FLY_HEIGHT = 2f, HAND_BACK = 5f;

    public Animator? animAirdrop;
    public float appearTime = 1f, disappearTime = 1f;
    public ColliderClickProxy? colliderClick;
    public GameObject? clickGO;
    public bool hasShowAirdropTip;
    public TaskHandle? coDelayAirdrop;
    private int m_airdropTipTimes = DEFAULT_TIP_TIMES;
    private GameObject? m_crate;
    private readonly ServiceRewards.Credit m_credit = new(ADRewardType.Airdrop);

    /// <summary>Collections left that still get the hint hand; stored at once.</summary>
    public int AirdropTipTimes
    {
        get => m_airdropTipTimes;
        set
        {
            m_airdropTipTimes = value;
            LocalSave.SetInt(AIRDROP_TIP_TIMES_KEY, value);
        }
    }

    /// <summary>True while the crate appears or is being collected (taps are ignored then).</summary>
    public bool IsBusy => coDelayAirdrop is { IsRunning: true };

    public GameObject? Crate => m_crate;

    public void Init()
    {
        m_crate = Transform.Find("airdrop")?.GameObject;
        if (m_crate is null)
        {
            Log.Error("AirdropProxy: " + Name + " has no child airdrop; no crate comes down");
            return;
        }
        animAirdrop = m_crate.GetComponent<Animator>();
        appearTime = MyToolMgr.GetAnimatorClipTime(animAirdrop, APPEAR_CLIP);
        disappearTime = MyToolMgr.GetAnimatorClipTime(animAirdrop, DISAPPEAR_CLIP);
        m_crate.SetActive(false);
        colliderClick = m_crate.AddMissingComponent<ColliderClickProxy>();
        colliderClick.Init(OnClick);
        m_airdropTipTimes = LocalSave.GetInt(AIRDROP_TIP_TIMES_KEY, DEFAULT_TIP_TIMES);
    }

    public void Show(bool isShow)
    {
        if (m_crate is null) return;
        StopDelayAirdrop();
        if (isShow)
        {
            m_crate.SetActive(true);
            // Each showing comes down from the sky again.
            animAirdrop?.Rebind();
        }
        else
        {
            // The offer was taken: its payout is owed from now, even if the collection is cut short.
            m_credit.Arm();
        }
        coDelayAirdrop = MyCoDelegator.Coroutine(DelayAirdrop(isShow));
    }

    public void Recycle()
    {
        StopDelayAirdrop();
        m_credit.Pay();
        RecycleHand();
        if (m_crate is not null) m_crate.SetActive(false);
    }

    public void StopDelayAirdrop()
    {
        var handle = coDelayAirdrop;
        coDelayAirdrop = null;
        MyCoDelegator.StopCoroutineEx(handle);
    }

    public void OnClick()
    {
        if (IsBusy) return;
        SoundMgr.Instance.PlaySound("btn_normal");
        WindowMgr.Instance.OpenWindow<AirdropWindow>();
    }

    private bool HintDue => m_airdropTipTimes > 0 && !hasShowAirdropTip;

    private IEnumerator DelayAirdrop(bool isShow)
    {
        return isShow ? Appear() : Collect();
    }

    private IEnumerator Appear()
    {
        yield return new WaitForSeconds(appearTime > 0f ? appearTime : 1f);
        if (HintDue && clickGO is null && m_crate is not null)
        {
            clickGO = ObjectPool.Instance.Get(CLICK_POOL, CLICK_NAME, m_crate.Transform);
            if (clickGO is not null)
            {
                var forward = CameraViewMgr.Instance.m_camera?.Transform.Forward ?? Vector3.UnitZ;
                var hand = clickGO.Transform;
                hand.Position = m_crate.Transform.Position - forward * HAND_BACK;
                hand.Rotation = MathX.LookRotation(forward, Vector3.UnitY);
            }
        }
        coDelayAirdrop = null;
    }

    private IEnumerator Collect()
    {
        if (HintDue)
        {
            hasShowAirdropTip = true;
            AirdropTipTimes = m_airdropTipTimes - 1;
            RecycleHand();
        }
        var crate = m_crate!;
        var camera = CameraViewMgr.Instance;
        camera.FocusMove(crate.Transform.Position, null);
        camera.SetFollowView();
        var gap = new WaitForSeconds(PASS_GAP);
        for (int pass = 0; pass < PASSES; pass++)
        {
            var from = crate.Transform.Position + Vector3.UnitY;
            foreach (var type in WorldMgr.BASE_RES_PER_SECOND_PRODUCT.Keys)
            {
                var pile = WorldViewMgr.Instance.GetResView(type);
                if (pile is null || !ServiceRewards.IsAvailable(type)) continue;
                ServiceRewards.FlyToPile(pile, from, FLY_HEIGHT, FLY_TIME);
            }
            yield return gap;
        }
        m_credit.Pay();
        animAirdrop?.SetTrigger(DISAPPEAR);
        yield return new WaitForSeconds(disappearTime > 0f ? disappearTime : 1f);
        crate.SetActive(false);
        coDelayAirdrop = null;
    }

    private void RecycleHand()
    {
        if (clickGO is null) return;
        ObjectPool.Instance.Recycle(clickGO, true);
        clickGO = null;
    }
}
